-- The puzzle sub app's entry module.
local Game = {}

function Game.Start()
  print("puzzle: start")
end

return Game
