-- Scratch & Win: a silver card to scratch with a finger; under the foil a prize picture shows where
-- the finger passed. Once most of the card is scratched the whole prize is revealed and cheered, and
-- a new card can be dealt. The hub's home calls Start with the page to draw on and its UI helpers.
local V = VexaEngine
local Game = {}

Game.bundleName = "scratch/scratch_assets.vexa3d"
Game.prizes = {
  { picture = "prize_star.png", says = "A shining star!" },
  { picture = "prize_heart.png", says = "A big heart!" },
  { picture = "prize_sun.png", says = "A sunny day!" },
}
-- How much of the card must be scratched before the rest comes off by itself.
Game.revealAt = 0.6

-- What a test (or a curious author) can read.
Game.progress = 0
Game.revealed = false
Game.dealt = 0

function Game.Start(page, ui)
  print("scratch: start")
  Game.page, Game.ui = page, ui
  Game.progress, Game.revealed, Game.dealt = 0, false, 0
  local header = ui.node("Say", page)
  ui.place(header, Vector2.New(0.5, 0.5), Vector2.New(680, 80), Vector2.New(0, 420))
  Game.sayText = ui.label(header, "Text", "Getting the cards ready...", 36)
  AssetBundleManager.Instance:LoadAsset(Game.bundleName, function(bundle)
    Game.bundle = bundle
    Game.coin = bundle:LoadTexture("coin.png")
    Game.foil = bundle:LoadTexture("foil.png")
    Game.Deal()
    UpdateBeat:Add(Game.Update)
  end, function()
    Game.sayText.Value = "The cards of this game are missing"
  end)
end

-- Page units (720 x 1280, the origin at the page's centre) to the world point on the plane z = 0.
function Game.PageToWorld(x, y)
  return Game.ui.screenToWorld(Game.page.Transform:TransformPoint(Vector3.New(x, y, 0)))
end

function Game.Play(name, volume)
  local clip = Game.bundle:LoadAudioClip(name)
  if clip then KivoUtils.AudioManager.Instance:PlaySoundEffect(clip, volume or 1, 0) end
end

-- A fresh card from the template, its prize the next in turn, scaled to 600 page units across.
function Game.Deal()
  if Game.card and not Game.card.IsDestroyed then V.SceneObject.Destroy(Game.card) end
  Game.dealt = Game.dealt + 1
  Game.prize = Game.prizes[(Game.dealt - 1) % #Game.prizes + 1]
  Game.revealed, Game.progress, Game.stroking = false, 0, false
  local card = Game.bundle:LoadAsset("Card"):Instantiate(nil)
  card.Name = "Card"
  Game.card = card
  local left, right = Game.PageToWorld(-300, 0), Game.PageToWorld(300, 0)
  local scale = (right.x - left.x) / 4.8
  card.Transform.Position = Game.PageToWorld(0, 60)
  card.Transform.LocalScale = Vector3.New(scale, scale, 1)

  local painter = card:GetComponent("KivoPainterV2.Painter")
  local pen = V.Material.New(V.Shader.Find("Vexa/Paint"))
  pen.MainTex = Game.coin
  local canvas = V.Material.New(V.Shader.Find("Vexa/Scribble"))
  painter.penMat = pen
  painter.canvasMat = canvas
  painter.sourceTex = Game.bundle:LoadTexture(Game.prize.picture)
  card:GetComponent("MeshRenderer").Material = canvas
  painter:Init()
  Game.painter = painter

  -- The whole card counts: the foil's own shape is the template.
  local checker = card:GetComponent("KivoPainterV2.PainterProgressChecker")
  checker:SetDataByTexture(Game.foil, Game.coin, painter.brushScale)
  Game.checker = checker
  Game.sayText.Value = "Scratch the silver off!"
  print("scratch: card " .. Game.dealt .. " dealt, " .. #checker.checkData.checkPoints .. " check points")
end

function Game.Update(dt)
  if Game.revealed or not Game.painter then return end
  local input = V.Input
  local at = input.MousePosition
  local screen = Vector3.New(at.x, at.y, 10)
  if input.GetMouseButtonDown(0) and not KivoUtils.InputUtil.CheckMouseOnUI() then
    Game.stroking = true
    Game.sinceSound = 1
  end
  if not Game.stroking then return end
  if input.GetMouseButton(0) then
    local camera = V.Camera.Main
    Game.painter:Drawing(screen, camera, Game.painter.renderTexture)
    Game.checker:Drawing(screen, camera)
    Game.sinceSound = Game.sinceSound + dt
    if Game.sinceSound > 0.15 and input.MouseDelta ~= Vector2.New(0, 0) then
      Game.sinceSound = 0
      Game.Play("scratch.wav", 0.5)
    end
  else
    Game.stroking = false
    Game.painter:EndDraw()
    Game.checker:EndDraw()
    Game.progress = Game.checker.Progress
    print(string.format("scratch: %d%% scratched", math.floor(Game.progress * 100 + 0.5)))
    if Game.progress >= Game.revealAt then Game.Reveal() end
  end
end

-- The rest of the foil comes off at once; the prize is named, and another card offered.
function Game.Reveal()
  Game.revealed = true
  Game.painter:ShowScribbleComplete()
  Game.sayText.Value = Game.prize.says
  Game.sayText.Color = Color.New(1, 0.85, 0.2, 1)
  print("scratch: revealed " .. Game.prize.picture)
  Game.Play("win.wav")
  local ui = Game.ui
  local again
  again = ui.button(Game.page, "NewCard", "New card", Vector2.New(0.5, 0.5), Vector2.New(320, 90), Vector2.New(0, -330),
    Color.New(0.4, 0.85, 0.5, 1), function()
      V.SceneObject.Destroy(again.SceneObject)
      Game.sayText.Color = Color.New(1, 1, 1, 1)
      Game.Deal()
    end)
end

return Game
