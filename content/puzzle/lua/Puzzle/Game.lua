-- The puzzle sub app: eight coloured tiles on a three by three board with one gap. A click on a
-- tile next to the gap slides it there; the colours in rainbow order, left to right and top to
-- bottom with the gap last, solve it. The home hands Start a page to draw on and its UI helpers.
local Piece = require("Puzzle/Piece")
local V = VexaEngine

local Game = {}

Game.bundle = "puzzle/puzzle_assets.vexa3d"
Game.levels = "puzzleraw/levels.json"
Game.spacing = 1.1
Game.colors = {
  Color.New(0.91, 0.30, 0.24, 1), Color.New(0.95, 0.56, 0.18, 1), Color.New(0.96, 0.83, 0.22, 1),
  Color.New(0.40, 0.78, 0.32, 1), Color.New(0.20, 0.72, 0.70, 1), Color.New(0.25, 0.48, 0.90, 1),
  Color.New(0.56, 0.36, 0.86, 1), Color.New(0.90, 0.40, 0.72, 1),
}

local function describe(text)
  local okJson, cjson = pcall(require, "cjson")
  if not okJson then return "no levels: " .. tostring(cjson) end
  local ok, list = pcall(cjson.decode, text)
  if not ok or type(list) ~= "table" or not list[1] then return "no levels: " .. tostring(list) end
  return #list .. " levels, the first with " .. tostring(list[1].pieces) .. " pieces"
end

function Game.Start(page, ui)
  print("puzzle: start")
  Game.ui = ui
  Game.moves = 0
  ModuleManager.Instance:EnterModule("puzzle", false)
  local line = ui.node("Levels", page)
  ui.place(line, Vector2.New(0.5, 1), Vector2.New(600, 40), Vector2.New(0, -160))
  local text = ui.label(line, "Text", "loading levels...", 24)
  local status = ui.node("Moves", page)
  ui.place(status, Vector2.New(0.5, 1), Vector2.New(600, 50), Vector2.New(0, -210))
  Game.status = ui.label(status, "Text", "Order the colours like a rainbow", 28, ui.colors.accent)
  local R = KivoUtils.ResManager
  R.Instance:LoadAsset(R.Asset.New(Game.levels, "Text", "PersistentData"),
    function(asset) text.Value = describe(asset.text) end,
    function() text.Value = "no levels installed" end)
  -- The board's frame uses the main app's common sprites, so that bundle comes first.
  AssetBundleManager.Instance:LoadAsset("mainapp/comm.vexa3d", function()
    AssetBundleManager.Instance:LoadAsset(Game.bundle, Game.ShowBoard,
      function() print("puzzle: assets missing") end)
  end, function() print("puzzle: common assets missing") end)
end

-- A small fixed generator, so every start deals the same board.
local function scramble(tiles, gap, steps)
  local seed = 7
  local last
  for _ = 1, steps do
    local options = {}
    for _, t in ipairs(tiles) do
      if math.abs(t.col - gap.col) + math.abs(t.row - gap.row) == 1 and t ~= last then options[#options + 1] = t end
    end
    seed = (seed * 1103515245 + 12345) % 2147483648
    local t = options[seed % #options + 1]
    t.col, gap.col = gap.col, t.col
    t.row, gap.row = gap.row, t.row
    last = t
  end
end

-- The board from the sub app's bundle: each tile is the template's piece (cloned), bound to the
-- Lua class Puzzle/Piece; a sound from the same bundle marks each move.
function Game.ShowBoard(bundle)
  print("puzzle: assets ready")
  local template = bundle:LoadAsset("Board")
  Game.board = template:Instantiate(nil)
  local piece = Game.board.Transform:Find("Piece").SceneObject
  piece:SetActive(false) -- so each component is created with its Lua path set
  local bound = piece:AddComponent("LuaComponent")
  bound.luaPath = "Puzzle/Piece"
  Game.tiles = {}
  for n = 1, 8 do
    local go = n == 1 and piece or V.SceneObject.Clone(piece, Game.board.Transform, false)
    go.Name = "Tile" .. n
    go:SetActive(true)
    local tile = LuaComponent.Get(go, Piece)
    tile.number = n
    tile.col, tile.row = (n - 1) % 3, math.floor((n - 1) / 3)
    go:GetComponent("SpriteRenderer").Color = Game.colors[n]
    Game.tiles[n] = tile
  end
  Game.gap = { col = 2, row = 2 }
  scramble(Game.tiles, Game.gap, 30)
  for _, t in ipairs(Game.tiles) do t:MoveTo(t.col, t.row, Game.spacing) end
  Game.pop = bundle:LoadAudioClip("pop.wav")
  Game.popLength = Game.pop and Game.pop.Length or 0
  UpdateBeat:Add(Game.Update)
  print(string.format("puzzle: board ready, the gap at column %d, row %d", Game.gap.col + 1, Game.gap.row + 1))
end

-- The tile under a screen point, if any.
function Game.TileAt(screen)
  local world = Game.ui.screenToWorld(screen)
  local board = Game.board.Transform.Position
  local col = math.floor((world.x - board.x) / Game.spacing + 1.5)
  local row = math.floor(1.5 - (world.y - board.y) / Game.spacing)
  for _, t in ipairs(Game.tiles) do
    if t.col == col and t.row == row then return t end
  end
end

-- Slides a tile into the gap when it is next to it; true when it moved.
function Game.Slide(tile)
  local gap = Game.gap
  if math.abs(tile.col - gap.col) + math.abs(tile.row - gap.row) ~= 1 then return false end
  local from = string.format("(%d,%d)", tile.col + 1, tile.row + 1)
  local col, row = gap.col, gap.row
  gap.col, gap.row = tile.col, tile.row
  tile:MoveTo(col, row, Game.spacing, 0.12, function() print("puzzle: tile " .. tile.number .. " in place") end)
  Game.moves = Game.moves + 1
  if Game.pop then KivoUtils.AudioManager.Instance:PlaySoundEffect(Game.pop, 1, 0) end
  print(string.format("puzzle: moved tile %d from %s to (%d,%d), %d move(s)", tile.number, from, col + 1, row + 1, Game.moves))
  if Game.Solved() then
    Game.status.Value = "Solved in " .. Game.moves .. " moves!"
    print("puzzle: solved in " .. Game.moves .. " moves")
    -- Fireworks over the board.
    require("Comm/Effects").Fireworks(Vector3.New(0, 2.6, 0), Vector2.New(3.6, 1.4))
  else
    Game.status.Value = "Moves: " .. Game.moves
  end
  return true
end

function Game.Solved()
  for _, t in ipairs(Game.tiles) do
    if t.col + t.row * 3 ~= t.number - 1 then return false end
  end
  return true
end

-- Each frame: a press on a tile next to the gap slides it.
function Game.Update()
  if not V.Input.GetMouseButtonDown(0) then return end
  local tile = Game.TileAt(V.Input.MousePosition)
  if tile then Game.Slide(tile) end
end

return Game
