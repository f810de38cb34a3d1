-- Shared helpers, loaded before the entry script.
Hub = Hub or {}

function Hub.log(text)
  print("[hub] " .. tostring(text))
end
