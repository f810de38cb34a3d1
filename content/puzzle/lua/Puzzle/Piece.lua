-- A puzzle tile: a Lua class bound to each tile object of the board by a LuaComponent.
local Piece = {}
Piece.__index = Piece

function Piece.New()
  return setmetatable({ number = 0, col = 0, row = 0 }, Piece)
end

function Piece:Awake(go, refs)
  self.go = go
end

function Piece:Start()
  PuzzlePieces = (PuzzlePieces or 0) + 1
end

-- Where a cell of the board lies, in the board's own units (1 = 100 pixels).
function Piece.CellPosition(col, row, spacing)
  return Vector3.New((col - 1) * spacing, (1 - row) * spacing, 0)
end

-- Slides the tile to a cell of the board; done, when given, runs once it is there.
function Piece:MoveTo(col, row, spacing, seconds, done)
  self.col, self.row = col, row
  local target = Piece.CellPosition(col, row, spacing)
  if seconds and seconds > 0 then
    local tween = VexaEngine.Tweens.LocalMoveTo(self.go.Transform, target, seconds)
    if done then tween:OnComplete(done) end
  else
    self.go.Transform.LocalPosition = target
  end
end

return Piece
