-- Colour Me In: a fish to colour in with pens, a rainbow pen and an eraser. The paint stays inside
-- the fish (its shape is the canvas mask), a bar shows how much of it is coloured, and a colouring
-- that covers it all is cheered. The hub's home calls Start with the page to draw on and its UI helpers.
local V = VexaEngine
local Game = {}

Game.bundleName = "colouring/colouring_assets.vexa3d"
Game.colours = {
  { name = "red", color = Color.New(0.93, 0.26, 0.26, 1) },
  { name = "orange", color = Color.New(1, 0.6, 0.15, 1) },
  { name = "yellow", color = Color.New(1, 0.87, 0.2, 1) },
  { name = "green", color = Color.New(0.35, 0.8, 0.35, 1) },
  { name = "sky", color = Color.New(0.35, 0.75, 1, 1) },
  { name = "blue", color = Color.New(0.25, 0.4, 0.95, 1) },
  { name = "purple", color = Color.New(0.65, 0.4, 0.9, 1) },
  { name = "pink", color = Color.New(1, 0.55, 0.8, 1) },
}
-- How much of the fish must be coloured for the cheer.
Game.doneAt = 0.98
-- Taps of the progress check are laid this far apart along a stroke (world units: 8 canvas pixels).
Game.tapSpacing = 0.08

-- What a test (or a curious author) can read.
Game.progress = 0
Game.done = false
Game.tool = "pen"

function Game.Start(page, ui)
  print("colouring: start")
  Game.page, Game.ui = page, ui
  Game.progress, Game.done, Game.tool = 0, false, "pen"
  AssetBundleManager.Instance:LoadAsset(Game.bundleName, function(bundle)
    Game.bundle = bundle
    Game.Begin()
  end, function()
    print("colouring: the pictures of this game are missing")
  end)
end

-- Page units (720 x 1280, the origin at the page's centre) to the world point on the plane z = 0.
function Game.PageToWorld(x, y)
  return Game.ui.screenToWorld(Game.page.Transform:TransformPoint(Vector3.New(x, y, 0)))
end

local function sprite(name, parent, picture, order)
  local o = V.SceneObject.New(name)
  o.Transform:SetParent(parent.Transform, false)
  local r = o:AddComponent("SpriteRenderer")
  r.Sprite = picture
  r.SortingOrder = order
  return o
end

function Game.Begin()
  local bundle = Game.bundle
  Game.region = bundle:LoadTexture("fish_region.png")
  Game.brush = bundle:LoadTexture("brush.png")

  -- The picture: paper, the painter's canvas masked to the fish, and the fish's lines on top. It is
  -- scaled so the 512-pixel canvas spans 600 page units, wherever the window puts the page.
  local picture = V.SceneObject.New("Picture")
  Game.picture = picture
  local left, right = Game.PageToWorld(-300, 0), Game.PageToWorld(300, 0)
  local scale = (right.x - left.x) / 5.12
  picture.Transform.Position = Game.PageToWorld(0, 70)
  picture.Transform.LocalScale = Vector3.New(scale, scale, 1)
  sprite("Paper", picture, bundle:LoadSprite("paper.png"), -1)
  sprite("Lines", picture, bundle:LoadSprite("fish_lines.png"), 1)

  local painter = picture:AddComponent("KivoPainter.RenderTexturePainter")
  painter.paintType = KivoPainter.PaintType.DrawLine
  painter.useSourceTexSize = false
  painter.canvasWidth = 512
  painter.canvasHeight = 512
  painter.maskTexture = Game.region
  painter.penTex = Game.brush
  painter.useVectorGraphic = false
  painter.brushScale = 1
  local cycle = {}
  for i, c in ipairs(Game.colours) do cycle[i] = c.color end
  painter.paintColorful = cycle
  painter.colorChangeRate = 3
  painter:Init()
  Game.painter = painter

  local checker = picture:AddComponent("KivoPainter.PaintCompleteChecker")
  checker.canResetData = true
  checker:SetDataByTexture(Game.region, Game.brush, 1)
  Game.checker = checker

  Game.BuildTools()
  Game.Pick(1)
  UpdateBeat:Add(Game.Update)
  print("colouring: ready, " .. #checker.checkData.checkPoints .. " check points")
end

function Game.BuildTools()
  local ui = Game.ui
  -- The progress bar under the title: a track and a fill that grows from its left.
  local track = ui.box(Game.page, "Progress", Color.New(1, 1, 1, 0.18), Vector2.New(0.5, 1), Vector2.New(560, 34), Vector2.New(0, -180))
  local fill = ui.box(track.SceneObject, "Fill", ui.colors.accent, Vector2.New(0, 0.5), Vector2.New(0, 34), Vector2.New(0, 0))
  fill.Transform.Pivot = Vector2.New(0, 0.5)
  Game.fill = fill
  local percent = ui.node("Percent", track.SceneObject)
  ui.fill(percent)
  Game.percent = ui.label(percent, "Text", "0%", 24, ui.colors.white)

  -- Eight pens in two rows, then the rainbow pen, the eraser and a fresh page.
  Game.swatches = {}
  for i, c in ipairs(Game.colours) do
    local col, row = (i - 1) % 4, math.floor((i - 1) / 4)
    local b = ui.button(Game.page, "Pen_" .. c.name, "", Vector2.New(0.5, 0.5), Vector2.New(100, 80),
      Vector2.New(-255 + col * 120, -320 - row * 95), c.color, function() Game.Pick(i) end)
    Game.swatches[i] = b
  end
  Game.rainbow = ui.button(Game.page, "Rainbow", "Rainbow", Vector2.New(0.5, 0.5), Vector2.New(150, 80), Vector2.New(270, -320),
    Color.New(0.95, 0.95, 0.95, 1), function() Game.Pick("rainbow") end)
  Game.eraser = ui.button(Game.page, "Eraser", "Eraser", Vector2.New(0.5, 0.5), Vector2.New(150, 80), Vector2.New(270, -415),
    Color.New(0.85, 0.85, 0.9, 1), function() Game.Pick("eraser") end)
end

-- A pen colour by number, or the rainbow pen or the eraser; the chosen one stands out.
function Game.Pick(what)
  local painter = Game.painter
  for i, b in ipairs(Game.swatches) do b.Transform.LocalScale = Vector3.New(1, 1, 1) end
  Game.rainbow.Transform.LocalScale = Vector3.New(1, 1, 1)
  Game.eraser.Transform.LocalScale = Vector3.New(1, 1, 1)
  local chosen
  if what == "eraser" then
    Game.tool = "eraser"
    painter.isErase = true
    chosen = Game.eraser
  elseif what == "rainbow" then
    Game.tool = "rainbow"
    painter.isErase = false
    painter.paintType = KivoPainter.PaintType.DrawColorfulLine
    chosen = Game.rainbow
  else
    Game.tool = "pen"
    painter.isErase = false
    painter.paintType = KivoPainter.PaintType.DrawLine
    painter.penColor = Game.colours[what].color
    chosen = Game.swatches[what]
  end
  chosen.Transform.LocalScale = Vector3.New(1.15, 1.15, 1)
  if Game.bundle then
    local clip = Game.bundle:LoadAudioClip("pick.wav")
    if clip then KivoUtils.AudioManager.Instance:PlaySoundEffect(clip, 0.6, 0) end
  end
end

-- The progress check follows the stroke as a row of taps, so the eraser's reversed taps can take
-- back what it wipes.
local function check(from, to)
  local camera = V.Camera.Main
  local a = camera:ScreenToWorld(Vector3.New(from.x, from.y, 10))
  local b = camera:ScreenToWorld(Vector3.New(to.x, to.y, 10))
  local n = math.max(1, math.ceil(Vector3.Distance(a, b) / Game.tapSpacing))
  local reverse = Game.tool == "eraser"
  for i = 1, n do
    local p = Vector2.Lerp(from, to, i / n)
    Game.checker:ClickDraw(Vector3.New(p.x, p.y, 10), nil, reverse)
  end
end

-- Colouring goes on after the cheer: the picture is the player's to finish.
function Game.Update()
  local input = V.Input
  local at = input.MousePosition
  if input.GetMouseButtonDown(0) and not KivoUtils.InputUtil.CheckMouseOnUI() then
    Game.stroking = true
    Game.last = at
    Game.checker:ClickDraw(Vector3.New(at.x, at.y, 10), nil, Game.tool == "eraser")
  end
  if not Game.stroking then return end
  if input.GetMouseButton(0) then
    Game.painter:Drawing(Vector3.New(at.x, at.y, 10))
    if at ~= Game.last then check(Game.last, at) end
    Game.last = at
  else
    Game.stroking = false
    Game.painter:EndDraw()
    Game.Measure()
  end
end

function Game.Measure()
  local p = Game.checker.Progress
  Game.progress = p
  Game.fill.Transform.SizeDelta = Vector2.New(560 * p, 34)
  Game.percent.Value = math.floor(p * 100 + 0.5) .. "%"
  print(string.format("colouring: %d%% coloured", math.floor(p * 100 + 0.5)))
  if p >= Game.doneAt and not Game.done then Game.WellDone() end
end

-- The cheer, and a fresh page.
function Game.WellDone()
  Game.done = true
  print("colouring: well done")
  local clip = Game.bundle:LoadAudioClip("done.wav")
  if clip then KivoUtils.AudioManager.Instance:PlaySoundEffect(clip, 1, 0) end
  local ui = Game.ui
  local banner = ui.box(Game.page, "WellDone", Color.New(0.1, 0.2, 0.4, 0.85), Vector2.New(0.5, 0.5), Vector2.New(600, 170), Vector2.New(0, 90))
  ui.label(banner.SceneObject, "Text", "What a fish!", 80, Color.New(1, 0.85, 0.2, 1))
  banner.Transform.LocalScale = Vector3.New(0.2, 0.2, 1)
  V.Tweens.ScaleTo(banner.Transform, 1, 0.6):SetEase("OutBack")
  local again
  again = ui.button(Game.page, "ColourAgain", "Colour again", Vector2.New(0.5, 0.5), Vector2.New(320, 90), Vector2.New(0, -40),
    Color.New(0.4, 0.85, 0.5, 1), function()
      V.SceneObject.Destroy(banner.SceneObject)
      V.SceneObject.Destroy(again.SceneObject)
      Game.Again()
    end)
end

function Game.Again()
  Game.painter:ResetCanvas()
  Game.checker:Reset()
  Game.done = false
  Game.Measure()
end

return Game
