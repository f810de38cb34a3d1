-- Sort & Stick: a child sorts pictures into the baskets of their colour, then drags stickers to
-- where they belong on a meadow. The hub's home calls Start with the page to draw on and its UI helpers.
local V = VexaEngine
local Game = {}

Game.bundleName = "sorting/sorting_assets.vexa3d"

-- What a test (or a curious author) can read: the round being played and how far it is.
Game.round = nil
Game.done = false

function Game.Start(page, ui)
  print("sorting: start")
  Game.page, Game.ui = page, ui
  Game.round, Game.done = nil, false
  Game.sounds = {}
  local header = ui.node("Say", page)
  ui.place(header, Vector2.New(0.5, 0.5), Vector2.New(680, 80), Vector2.New(0, 430))
  Game.sayText = ui.label(header, "Text", "Getting the pictures ready...", 34)
  -- The sparkles and fireworks' pictures, ready before the first drag.
  require("Comm/Effects").Ready(function() end)
  AssetBundleManager.Instance:LoadAsset(Game.bundleName, function(bundle)
    Game.bundle = bundle
    Game.Begin()
  end, function()
    Game.Say("The pictures of this game are missing")
  end)
end

function Game.Begin()
  Game.done = false
  local stickers = package.loaded["Sorting/Stickers"]
  if stickers and stickers.scene and not stickers.scene.IsDestroyed then V.SceneObject.Destroy(stickers.scene) end
  require("Sorting/Baskets").Start(Game)
end

function Game.Say(text, color)
  if Game.sayText and not Game.sayText.IsDestroyed then
    Game.sayText.Value = text
    Game.sayText.Color = color or Color.New(1, 1, 1, 1)
  end
end

function Game.Sprite(name)
  return Game.bundle:LoadSprite(name .. ".png")
end

function Game.Play(name)
  local clip = Game.sounds[name]
  if not clip then
    clip = Game.bundle:LoadAudioClip(name .. ".wav")
    Game.sounds[name] = clip
  end
  if clip then KivoUtils.AudioManager.Instance:PlaySoundEffect(clip, 1, 0) end
end

-- Page units (720 x 1280, the origin at the page's centre) to the world point on the plane z = 0.
function Game.PageToWorld(x, y)
  local screen = Game.page.Transform:TransformPoint(Vector3.New(x, y, 0))
  local world = V.Camera.Main:ScreenToWorld(Vector3.New(screen.x, screen.y, 10))
  return Vector3.New(world.x, world.y, 0)
end

-- The end of the game: a cheer, and a way to play again.
function Game.WellDone()
  Game.done = true
  Game.round = nil
  print("sorting: well done")
  Game.Say("")
  Game.Play("welldone")
  require("Comm/Effects").Fireworks(Vector3.New(0, 2.9, 0), Vector2.New(3.6, 1.4))
  local ui = Game.ui
  local banner = ui.box(Game.page, "WellDone", Color.New(0.1, 0.2, 0.4, 0.85), Vector2.New(0.5, 0.5), Vector2.New(600, 170), Vector2.New(0, 150))
  ui.label(banner.SceneObject, "Text", "Well done!", 96, Color.New(1, 0.85, 0.2, 1))
  banner.Transform.LocalScale = Vector3.New(0.2, 0.2, 1)
  V.Tweens.ScaleTo(banner.Transform, 1, 0.6):SetEase("OutBack")
  local again
  again = ui.button(Game.page, "PlayAgain", "Play again", Vector2.New(0.5, 0.5), Vector2.New(320, 90), Vector2.New(0, -20),
    Color.New(0.4, 0.85, 0.5, 1), function()
      V.SceneObject.Destroy(banner.SceneObject)
      V.SceneObject.Destroy(again.SceneObject)
      Game.Begin()
    end)
end

return Game
