-- Catch: drops fall from the top of the screen; the basket follows the pointer; each drop caught
-- scores a point and plays a sound. The sprites move in UpdateBeat; a frame task drops a new one
-- every so often. docs/authoring.md builds this game step by step.
local V = VexaEngine

local Game = {}

Game.bundle = "catch/catch_assets.vexa3d"
Game.fallSpeed = 2.5   -- world units (100 pixels) a second
Game.every = 0.8       -- seconds between drops

local function sprite(name, picture, position)
  local go = V.SceneObject.New(name)
  go:AddComponent("SpriteRenderer").Sprite = picture
  go.Transform.Position = position
  return go
end

function Game.Start(page, ui)
  print("catch: start")
  Game.ui, Game.score, Game.drops = ui, 0, {}
  local line = ui.node("Score", page)
  ui.place(line, Vector2.New(0.5, 1), Vector2.New(600, 60), Vector2.New(0, -170))
  Game.scoreText = ui.label(line, "Text", "Score: 0", 36, ui.colors.accent)
  AssetBundleManager.Instance:LoadAsset(Game.bundle, Game.Begin, function() print("catch: assets missing") end)
end

function Game.Begin(bundle)
  Game.dropPicture = bundle:LoadSprite("drop.png")
  Game.sound = bundle:LoadAudioClip("catch.wav")
  Game.basket = sprite("Basket", bundle:LoadSprite("basket.png"), Vector3.New(0, -3, 0))
  -- The camera shows 5 units above and below the centre, and as much across as the window's shape allows.
  local camera = V.Camera.Main
  Game.top = camera.OrthographicSize
  Game.halfWidth = camera.OrthographicSize * V.Screen.Width / V.Screen.Height
  UpdateBeat:Add(Game.Update)
  FrameTasks.Start(Game.Dropper)
  print("catch: playing")
end

-- A frame task: a new drop every so often, at a place across the top that changes each time.
function Game.Dropper()
  local n = 0
  while true do
    n = n + 1
    local x = ((n * 0.618) % 1 * 2 - 1) * (Game.halfWidth - 0.5)
    Game.drops[#Game.drops + 1] = sprite("Drop" .. n, Game.dropPicture, Vector3.New(x, Game.top + 0.5, 0))
    FrameTasks.WaitSeconds(Game.every)
  end
end

-- Each frame: the basket follows the pointer across; drops fall, and those that reach the basket score.
function Game.Update(dt)
  local basket = Game.basket.Transform
  local pointer = Game.ui.screenToWorld(V.Input.MousePosition)
  local at = basket.Position
  basket.Position = Vector3.New(math.max(-Game.halfWidth, math.min(Game.halfWidth, pointer.x)), at.y, 0)
  for i = #Game.drops, 1, -1 do
    local drop = Game.drops[i]
    local p = drop.Transform.Position
    p = Vector3.New(p.x, p.y - Game.fallSpeed * dt, 0)
    drop.Transform.Position = p
    local caught = math.abs(p.x - basket.Position.x) < 0.8 and math.abs(p.y - at.y) < 0.3
    if caught or p.y < -Game.top - 0.5 then
      V.SceneObject.Destroy(drop)
      table.remove(Game.drops, i)
      if caught then Game.Caught() end
    end
  end
end

function Game.Caught()
  Game.score = Game.score + 1
  Game.scoreText.Value = "Score: " .. Game.score
  if Game.sound then KivoUtils.AudioManager.Instance:PlaySoundEffect(Game.sound, 1, 0) end
  print("catch: caught one, score " .. Game.score)
end

return Game
