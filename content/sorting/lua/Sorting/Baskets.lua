-- The first round: six pictures to drop into the basket of their colour. A right basket shrinks the
-- picture away; a wrong one (or no basket at all) sends it back to where it was picked up.
local V = VexaEngine
local Baskets = {}

local BASKET_LAYER = 8
Baskets.colors = {
  red = Color.New(0.95, 0.35, 0.35, 1),
  blue = Color.New(0.35, 0.6, 1, 1),
  yellow = Color.New(1, 0.82, 0.25, 1),
}
Baskets.order = { "red", "blue", "yellow" }
Baskets.pictures = {
  { name = "apple", color = "red" }, { name = "fish", color = "blue" }, { name = "star", color = "yellow" },
  { name = "drop", color = "blue" }, { name = "moon", color = "yellow" }, { name = "heart", color = "red" },
}

local lit -- the basket the picture hovers over

local function highlight(basket)
  if lit == basket then return end
  if lit and not lit.IsDestroyed then V.Tweens.ScaleTo(lit.Transform, 1, 0.12) end
  lit = basket
  if basket then V.Tweens.ScaleTo(basket.Transform, 1.12, 0.12) end
end

function Baskets.Start(game)
  local ui = game.ui
  game.round = "baskets"
  game.sorted = 0
  for _, picture in ipairs(Baskets.pictures) do picture.sorted = false end
  game.Say("Put each picture in the basket of its colour")
  print("sorting: round baskets")
  local board = ui.node("Baskets", game.page)
  ui.fill(board)
  Baskets.board = board
  for i, color in ipairs(Baskets.order) do
    local basket = ui.node("Basket_" .. color, board)
    ui.place(basket, Vector2.New(0.5, 0.5), Vector2.New(210, 175), Vector2.New((i - 2) * 230, -300))
    local image = basket:AddComponent("Image")
    image:SetSprite(game.Sprite("basket"))
    image.Color = Baskets.colors[color]
    image.RaycastTarget = false
    basket.Layer = BASKET_LAYER
    basket:AddComponent("BoxCollider2D").Size = Vector2.New(210, 175)
  end
  -- Pictures being dragged ride on this layer, above everything else of the round.
  local above = ui.node("Dragging", board)
  ui.fill(above)
  local scale = game.page.Transform.LossyScale.x
  for i, picture in ipairs(Baskets.pictures) do
    local col, row = (i - 1) % 3, math.floor((i - 1) / 3)
    local o = ui.node("Picture_" .. picture.name, board)
    ui.place(o, Vector2.New(0.5, 0.5), Vector2.New(150, 150), Vector2.New((col - 1) * 220, 230 - row * 190))
    o:AddComponent("Image"):SetSprite(game.Sprite(picture.name))
    o.Transform:SetSiblingIndex(above.Transform.SiblingIndex)
    Baskets.Wire(game, o:AddComponent("KivoUGUI.UGUIDrag"), picture, above, scale)
  end
end

function Baskets.Wire(game, drag, picture, above, scale)
  drag.dragingParentNode = above.Transform
  drag.rayCastMask = 2 ^ BASKET_LAYER
  drag.sendHoverEvent = true
  drag.triggerType = "Circle"
  drag.triggerRadius = 30 * scale
  drag.dragChangeScale = 1.15
  drag.backDuring = 0.35
  local dropped = false
  local Effects = require("Comm/Effects")
  local sparkles
  -- Sparkles behind the picture while it is held, left behind as it moves: each frame the picture
  -- moves, they move to it.
  local function follow()
    if sparkles and not sparkles.IsDestroyed then sparkles.Transform.Position = drag.Transform.Position end
  end
  drag.OnBeginDragAction:Add(function()
    dropped = false
    game.Play("pick")
    Effects.Fade(sparkles)
    sparkles = Effects.Sparkles(above, 85)
    sparkles.Transform:SetAsFirstSibling()
    follow()
  end)
  drag.OnDragTargetMoveAction:Add(follow)
  drag.OnHoverColliderAction:Add(function(d, found) highlight(found[1].SceneObject) end)
  drag.OnHoverColliderOutAction:Add(function() highlight(nil) end)
  drag.OnDropColliderAction:Add(function(d, found)
    dropped = true
    highlight(nil)
    local basket = found[1].SceneObject.Name
    if basket == "Basket_" .. picture.color then
      picture.sorted = true
      game.sorted = game.sorted + 1
      print("sorting: " .. picture.name .. " into the " .. picture.color .. " basket, " .. game.sorted .. " of " .. #Baskets.pictures)
      game.Play("right")
      d.tweenEase = "InBack"
      d:BackPosition("ScaleDestroy")
    else
      print("sorting: " .. picture.name .. " is not " .. basket:sub(8) .. ", back it goes")
      game.Play("wrong")
      d.tweenEase = "OutBack"
      d:BackPosition("TweenPosition")
    end
  end)
  drag.OnEndDragAction:Add(function(d)
    highlight(nil)
    Effects.Fade(sparkles)
    sparkles = nil
    if not dropped then
      print("sorting: " .. picture.name .. " dropped outside the baskets")
      d.tweenEase = "OutQuad"
      d:BackPosition("TweenPosition")
    end
  end)
  drag.OnTweenOverAction:Add(function(d)
    if not picture.sorted then print("sorting: " .. picture.name .. " back in its place") end
    if game.round == "baskets" and game.sorted == #Baskets.pictures then
      V.SceneObject.Destroy(Baskets.board)
      require("Sorting/Stickers").Start(game)
    end
  end)
end

return Baskets
