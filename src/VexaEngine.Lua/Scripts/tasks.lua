-- Frame tasks for Lua: coroutines stepped by the engine's frame (vexa.tickTasks, called once per
-- frame with the scaled and unscaled frame times). A task's first step runs inside Start.
local FrameTasks = {}
FrameTasks.__index = FrameTasks
_G.FrameTasks = FrameTasks

local create, resume, yield, status, running = coroutine.create, coroutine.resume, coroutine.yield, coroutine.status, coroutine.running
local traceback, tostring, max = debug.traceback, tostring, math.max
local fail = vexa.fail

local live = {}
local byThread = setmetatable({}, { __mode = "k" })
local clock, realClock = 0, 0

local function report(co, err)
  fail("frame task failed", tostring(err), traceback(co))
end

local function step(t, ...)
  local ok, err = resume(t.co, ...)
  if not ok then
    t.done = true
    report(t.co, err)
  elseif status(t.co) == "dead" then
    t.done = true
  end
end

--- Starts fn(...) as a frame task and returns its handle (for Stop); it runs until its first wait.
function FrameTasks.Start(fn, ...)
  if type(fn) ~= "function" then error("FrameTasks.Start expects a function, got " .. type(fn), 2) end
  local t = { co = create(fn) }
  byThread[t.co] = t
  live[#live + 1] = t
  step(t, ...)
  return t.co
end

local function current(name)
  local co = running()
  local t = co and byThread[co]
  if not t then error("FrameTasks." .. name .. " works only inside a frame task (FrameTasks.Start)", 3) end
  return t
end

--- Waits for a number of seconds of scaled time (or of real time when realtime is true).
function FrameTasks.WaitSeconds(seconds, realtime)
  local t = current("WaitSeconds")
  if realtime then t.untilReal = realClock + seconds else t.untilTime = clock + seconds end
  yield()
end

--- Waits for n frames (one when n is missing or below one).
function FrameTasks.WaitFrames(n)
  local t = current("WaitFrames")
  t.frames = max(1, n or 1)
  yield()
end

--- Waits until the predicate answers true; it is asked once per frame.
function FrameTasks.WaitUntil(predicate)
  local t = current("WaitUntil")
  t.predicate = predicate
  yield()
end

--- Waits while a request keeps waiting (its KeepWaiting is true), as the engine's frame tasks do.
function FrameTasks.WaitRequest(request)
  current("WaitRequest")
  FrameTasks.WaitUntil(function() return not request.KeepWaiting end)
end

function FrameTasks.Stop(handle)
  local t = byThread[handle]
  if t then t.done = true end
end

function FrameTasks.StopAll()
  for i = 1, #live do live[i].done = true end
end

--- Number of tasks still running.
function FrameTasks.Count()
  local n = 0
  for i = 1, #live do if not live[i].done then n = n + 1 end end
  return n
end

function vexa.tickTasks(dt, unscaledDt)
  clock = clock + dt
  realClock = realClock + unscaledDt
  local list = live
  live = {}
  local keep = {}
  for i = 1, #list do
    local t = list[i]
    if not t.done then
      local ready
      if t.untilTime then ready = clock >= t.untilTime
      elseif t.untilReal then ready = realClock >= t.untilReal
      elseif t.frames then t.frames = t.frames - 1; ready = t.frames <= 0
      elseif t.predicate then
        local ok, answer = pcall(t.predicate)
        if not ok then t.done = true; report(t.co, answer) end
        ready = ok and answer
      else ready = true end
      if ready and not t.done then
        t.untilTime, t.untilReal, t.frames, t.predicate = nil, nil, nil, nil
        step(t)
      end
      if not t.done then keep[#keep + 1] = t end
    end
  end
  for i = 1, #live do keep[#keep + 1] = live[i] end -- started during this tick
  live = keep
end
