-- Handler lists of bound objects: obj.OnSomething gives a proxy that Lua functions are added to and
-- removed from (also as obj.OnSomething = obj.OnSomething + f / - f).
local HandlerList = {}
HandlerList.__index = HandlerList
HandlerList.__name = "HandlerList"
vexa.HandlerList = HandlerList

function HandlerList:Add(f)
  self._add(self._target, f)
  return self
end

function HandlerList:Remove(f)
  self._remove(self._target, f)
  return self
end

HandlerList.__add = HandlerList.Add
HandlerList.__sub = HandlerList.Remove
function HandlerList.__tostring(self) return "HandlerList: " .. self._name end
