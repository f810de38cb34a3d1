-- Entry script of the main app: the host runs this file, then calls Main().
require("Comm/Home")

function Main()
  print("mainapp: Main")
  Home.Show()
end

function OnLevelWasLoaded(sceneName)
  print("mainapp: scene loaded " .. tostring(sceneName))
end
