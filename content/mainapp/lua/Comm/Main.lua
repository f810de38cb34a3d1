-- Entry script of the main app: the host runs this file, then calls Main().
function Main()
  print("mainapp: Main")
end

function OnLevelWasLoaded(sceneName)
  print("mainapp: scene loaded " .. tostring(sceneName))
end
