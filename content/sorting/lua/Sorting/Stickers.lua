-- The second round: stickers on a shelf, each to be dragged to its place on a meadow (the duck to
-- the pond, the bird to the tree, the sun to the sky). The scene and the stickers' drag settings come
-- from the template "Stickers"; the spot a sticker lands on plays its sound through the drop message.
local V = VexaEngine
local Stickers = {}

local SPOTS = 2 ^ 9
local STICKERS = 2 ^ 10
Stickers.home = { Duck = "Pond", Bird = "Tree", Sun = "Sky" }

-- The meadow shows between the camera's clear colour and the page; a screen that paints its own
-- background would hide it.
local function uncover(page)
  local background = page.Transform.Parent and page.Transform.Parent:Find("Background")
  if background then background.SceneObject:SetActive(false) end
end

function Stickers.Start(game)
  game.round = "stickers"
  game.placed = 0
  game.Say("Drag each sticker to where it belongs", Color.New(0.1, 0.2, 0.4, 1))
  print("sorting: round stickers")
  uncover(game.page)
  local scene = game.bundle:LoadAsset("Stickers"):Instantiate(nil)
  Stickers.scene = scene
  -- The template is laid out on a page 10 world units tall; fit it to the page as the screen shows it.
  local centre = game.PageToWorld(0, 0)
  local height = game.PageToWorld(0, 640).y - centre.y
  scene.Transform.Position = centre
  scene.Transform.LocalScale = Vector3.New(height / 5, height / 5, 1)
  Stickers.shelf = {}
  for name in pairs(Stickers.home) do
    local sticker = scene.Transform:Find(name)
    Stickers.shelf[name] = sticker.Position
  end
  -- Made after the stickers, so that their drags have ended when it reports a release.
  local input = V.SceneObject.New("StickerInput")
  input.Transform:SetParent(scene.Transform, false)
  local touch = input:AddComponent("KivoSprite.SpriteLayerInputManager")
  touch.layerMask = STICKERS
  touch.OnDown:Add(function(e) game.Play("pick") end)
  touch.OnUp:Add(function(e)
    local sticker = e.pressObject
    if sticker and Stickers.home[sticker.Name] then Stickers.Landed(game, sticker) end
  end)
end

-- A sticker let go: on its own spot it stays for good; anywhere else it slides back to the shelf.
function Stickers.Landed(game, sticker)
  local at = sticker.Transform.Position
  local spot = V.Physics2D.OverlapPoint(Vector2.New(at.x, at.y), SPOTS)
  if spot and spot.SceneObject.Name == Stickers.home[sticker.Name] then
    sticker:GetComponent("SpriteDrag").Enabled = false
    game.placed = game.placed + 1
    print("sorting: " .. sticker.Name .. " stuck on the " .. spot.SceneObject.Name .. ", " .. game.placed .. " of 3")
    game.Play("right")
    if game.placed == 3 then game.WellDone() end
  else
    print("sorting: " .. sticker.Name .. " back to the shelf")
    if spot then game.Play("wrong") end
    V.Tweens.MoveTo(sticker.Transform, Stickers.shelf[sticker.Name], 0.4):SetEase("OutQuad")
  end
end

return Stickers
