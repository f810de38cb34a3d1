-- The puzzle sub app's entry module: the hub's home hands it a page to draw on and its UI helpers.
local Game = {}

Game.bundle = "puzzle/puzzle_assets.vexa3d"
Game.levels = "puzzleraw/levels.json"

local function describe(text)
  local okJson, cjson = pcall(require, "cjson")
  if not okJson then return "no levels: " .. tostring(cjson) end
  local ok, list = pcall(cjson.decode, text)
  if not ok or type(list) ~= "table" or not list[1] then return "no levels: " .. tostring(list) end
  return #list .. " levels, the first with " .. tostring(list[1].pieces) .. " pieces"
end

function Game.Start(page, ui)
  print("puzzle: start")
  ModuleManager.Instance:EnterModule("puzzle", false)
  local line = ui.node("Levels", page)
  ui.place(line, Vector2.New(0.5, 0.5), Vector2.New(600, 60))
  local text = ui.label(line, "Text", "loading levels...", 30)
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

-- The board from the sub app's bundle; its piece gets its behaviour from a Lua class, and a
-- sound from the same bundle marks the start.
function Game.ShowBoard(bundle)
  print("puzzle: assets ready")
  local template = bundle:LoadAsset("Board")
  if template then
    Game.board = template:Instantiate(nil)
    local piece = Game.board.Transform:Find("Piece").SceneObject
    piece:SetActive(false) -- so the component is created with its Lua path set
    local bound = piece:AddComponent("LuaComponent")
    bound.luaPath = "Puzzle/Piece"
    piece:SetActive(true)
  end
  local pop = bundle:LoadAudioClip("pop.wav")
  KivoUtils.AudioManager.Instance:PlaySoundEffect(pop, 1, 0)
  Game.popLength = pop and pop.Length or 0
end

return Game
