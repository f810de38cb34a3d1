-- The frame events: UpdateBeat, LateUpdateBeat and FixedUpdateBeat. Listeners are added with
-- Beat:Add(fn[, self]) and removed with Beat:Remove(fn[, self]); an error in one listener is logged
-- and the others still run. Changing the list while it fires affects the next firing.
local Beat = {}
Beat.__index = Beat
vexa.Beat = Beat
local xpcall, traceback, fail, tostring = xpcall, debug.traceback, vexa.fail, tostring

-- Keeps the message and the traceback apart, so the log and the error panel can show both.
local caught = {}
local function handler(e)
  caught.trace = traceback("", 2):gsub("^\n", "")
  return tostring(e)
end

function Beat.New(name) return setmetatable({ name = name, list = {} }, Beat) end

function Beat:Add(fn, obj)
  if type(fn) ~= "function" then error(self.name .. ":Add expects a function, got " .. type(fn), 2) end
  local list = {}
  for i = 1, #self.list do list[i] = self.list[i] end
  list[#list + 1] = { fn, obj }
  self.list = list
end

function Beat:Remove(fn, obj)
  local list, removed = {}, false
  for i = 1, #self.list do
    local l = self.list[i]
    if not removed and l[1] == fn and l[2] == obj then removed = true else list[#list + 1] = l end
  end
  self.list = list
  return removed
end

function Beat:Count() return #self.list end

function Beat:Fire(...)
  local list = self.list
  for i = 1, #list do
    local l = list[i]
    local ok, err
    if l[2] ~= nil then ok, err = xpcall(l[1], handler, l[2], ...) else ok, err = xpcall(l[1], handler, ...) end
    if not ok then fail(self.name .. " listener failed", err, caught.trace) end
  end
end

UpdateBeat = Beat.New("UpdateBeat")
LateUpdateBeat = Beat.New("LateUpdateBeat")
FixedUpdateBeat = Beat.New("FixedUpdateBeat")

-- Looked up by name each time, so a script may replace the globals.
vexa.beats = {
  Update = function(dt, unscaledDt) UpdateBeat:Fire(dt, unscaledDt) end,
  LateUpdate = function() LateUpdateBeat:Fire() end,
  FixedUpdate = function(dt) FixedUpdateBeat:Fire(dt) end,
}
