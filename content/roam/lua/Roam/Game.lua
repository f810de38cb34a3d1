-- Roam: an on-screen stick steers a hero round a garden; each star the hero reaches scores and a
-- new one appears somewhere else. The stick is a JoystickController: its Coordinates (each axis
-- from -1 to 1) set the hero's speed every frame, and the knob springs back when let go.
local V = VexaEngine

local Game = {}

Game.bundle = "roam/roam_assets.vexa3d"
Game.speed = 320             -- page units a second at full tilt
Game.field = { w = 660, h = 640, y = 110 }
Game.heroSize, Game.starSize = 84, 60

local function image(ui, parent, name, sprite, size, anchor, at)
  local o = ui.node(name, parent)
  ui.place(o, anchor or Vector2.New(0.5, 0.5), size, at)
  local img = o:AddComponent("Image")
  if sprite then img:SetSprite(sprite) end
  return o, img
end

function Game.Start(page, ui)
  print("roam: start")
  Game.page, Game.ui, Game.score, Game.stars = page, ui, 0, 0
  local line = ui.node("Score", page)
  ui.place(line, Vector2.New(0.5, 0.5), Vector2.New(600, 56), Vector2.New(0, 470))
  Game.scoreText = ui.label(line, "Text", "Stars: 0", 34, ui.colors.accent)
  AssetBundleManager.Instance:LoadAsset(Game.bundle, Game.Begin, function() print("roam: assets missing") end)
end

function Game.Begin(bundle)
  local ui, page, f = Game.ui, Game.page, Game.field
  Game.chime = bundle:LoadAudioClip("chime.wav")
  local field = image(ui, page, "Garden", bundle:LoadSprite("garden.png"), Vector2.New(f.w, f.h), nil, Vector2.New(0, f.y))
  Game.fieldRect = field.Transform
  local star = image(ui, field, "Star", bundle:LoadSprite("star.png"), Vector2.New(Game.starSize, Game.starSize))
  Game.star = star.Transform
  local hero = image(ui, field, "Hero", bundle:LoadSprite("hero.png"), Vector2.New(Game.heroSize, Game.heroSize))
  Game.hero = hero.Transform
  -- The stick: a ring with a knob; the knob is the handle the controller moves and brings back.
  local pad = image(ui, page, "Stick", bundle:LoadSprite("pad.png"), Vector2.New(240, 240), nil, Vector2.New(0, -370))
  local knob = image(ui, pad, "Knob", bundle:LoadSprite("knob.png"), Vector2.New(110, 110))
  local stick = pad:AddComponent("JoystickController")
  stick.handle = knob.Transform
  stick.radius = 90
  stick.pressedScale = 1.1
  stick.pressedColor = Color.New(1, 0.93, 0.7, 1)
  stick.OnStartJoystickMovement:Add(function() print("roam: stick pressed") end)
  stick.OnEndJoystickMovement:Add(Game.Released)
  Game.stick = stick
  Game.PlaceStar()
  UpdateBeat:Add(Game.Update)
  print("roam: playing")
end

-- The next star: spread over the garden by the golden ratio, never right under the hero.
function Game.PlaceStar()
  local f, half = Game.field, Game.starSize / 2
  local n = Game.stars
  repeat
    n = n + 1
    local x = ((n * 0.618034) % 1 - 0.5) * (f.w - 2 * half - 20)
    local y = ((n * 0.381966 + 0.31) % 1 - 0.5) * (f.h - 2 * half - 20)
    Game.star.AnchoredPosition = Vector2.New(x, y)
  until Vector2.Distance(Game.star.AnchoredPosition, Game.hero.AnchoredPosition) > 150
  Game.stars = n
end

-- Each frame: the hero walks by the stick, stays in the garden, faces where it goes, and picks up the star it reaches.
function Game.Update(dt)
  local c = Game.stick.Coordinates
  if c.x == 0 and c.y == 0 then return end
  local f, half = Game.field, Game.heroSize / 2
  local p = Game.hero.AnchoredPosition + Vector2.New(c.x, c.y) * (Game.speed * dt)
  p = Vector2.New(math.max(-f.w / 2 + half, math.min(f.w / 2 - half, p.x)), math.max(-f.h / 2 + half, math.min(f.h / 2 - half, p.y)))
  Game.hero.AnchoredPosition = p
  if c.x ~= 0 then Game.hero.LocalScale = Vector3.New(c.x < 0 and -1 or 1, 1, 1) end
  if Vector2.Distance(p, Game.star.AnchoredPosition) < (Game.heroSize + Game.starSize) / 2 - 10 then Game.Collected() end
end

function Game.Collected()
  Game.score = Game.score + 1
  Game.scoreText.Value = "Stars: " .. Game.score
  if Game.chime then KivoUtils.AudioManager.Instance:PlaySoundEffect(Game.chime, 1, 0) end
  print("roam: star collected, score " .. Game.score)
  Game.PlaceStar()
end

function Game.Released()
  local p = Game.hero.AnchoredPosition
  print(string.format("roam: stick released, hero at (%d, %d)", math.floor(p.x + 0.5), math.floor(p.y + 0.5)))
end

return Game
