-- A puzzle piece: a Lua class bound to the piece object of the board template by a LuaComponent.
local Piece = {}
Piece.__index = Piece

function Piece.New()
  return setmetatable({ moves = 0 }, Piece)
end

function Piece:Awake(go, refs)
  self.go = go
  print("puzzle: piece " .. go.Name .. " awake")
end

function Piece:Start()
  PuzzlePieces = (PuzzlePieces or 0) + 1
end

return Piece
