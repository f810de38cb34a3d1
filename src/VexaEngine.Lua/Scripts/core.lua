-- The runtime's core, run first in every state. It receives the managed functions of the runtime and
-- returns the error handler of managed calls, the table where that handler leaves the traceback, and
-- the makers of bound objects' __index functions and of leaf members' direct calls.
local native = ...
local traceback, tostring, type, pcall = debug.traceback, tostring, type, pcall

vexa = vexa or {}
vexa.log = native.log
-- vexa.fail(where, message, traceback): reports an error the runtime caught; repeats are counted, not logged again.
vexa.fail = native.fail

-- Files come from the state's reader: loadfile, dofile and require all go through it.
loadfile = native.loadfile
function dofile(name)
  local f, err = native.loadfile(name)
  if not f then error(err, 2) end
  return f()
end
package.loaders = { package.loaders[1], native.searcher }

local trace = {}
local function handler(e)
  if type(e) ~= "string" then
    if type(e) == "number" then
      e = tostring(e)
    else
      local ok, s = pcall(tostring, e)
      e = (ok and type(s) == "string") and s or ("(error object is a " .. type(e) .. " value)")
    end
  end
  trace[1] = traceback("", 2):gsub("^\n", "")
  return e
end

-- The __index of bound objects: methods come straight from the class's method table, a lookup the
-- trace compiler keeps inside its traces (obj:M() crosses into C only for the call); anything else
-- goes to the C function of the class's accessors (properties, fields, errors).
local function indexer(methods, accessors)
  return function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    return accessors(o, k)
  end
end

-- Direct calls of leaf members with number arguments: compiled Lua code calls the managed entry
-- through the FFI, with no C function in between. Anything that is not a number goes to the member's
-- ordinary function, which converts what it can and names what it cannot; a failure inside the entry
-- sets the status, and the message is raised from here. Without the FFI the ordinary function serves.
local has_ffi, ffi = pcall(require, "ffi")
local status = has_ffi and ffi.new("int32_t[1]")
local raise = native.raise
local direct_makers = {}
local function direct(entry, arity, result, ordinary)
  if not has_ffi then return ordinary end
  local key = arity * 4 + result
  local make = direct_makers[key]
  if not make then
    local names, checks = {}, {}
    for i = 1, arity do
      names[i] = "a" .. i
      checks[i] = "type(a" .. i .. ") ~= 'number'"
    end
    local list = table.concat(names, ", ")
    local src = "local ffi, type, status, raise = ...\n"
      .. "return function(entry, ordinary)\n"
      .. "  local f = ffi.cast('double(*)(" .. string.rep("double, ", arity) .. "int32_t*)', entry)\n"
      .. "  return function(...)\n"
      .. (arity > 0 and ("    local " .. list .. " = ...\n    if " .. table.concat(checks, " or ") .. " then return ordinary(...) end\n") or "")
      .. "    local r = f(" .. list .. (arity > 0 and ", " or "") .. "status)\n"
      .. "    if status[0] ~= 0 then status[0] = 0 return raise() end\n"
      .. (result == 1 and "    return r\n" or result == 2 and "    return r ~= 0\n" or "")
      .. "  end\nend"
    make = assert(loadstring(src, "=vexa direct call"))(ffi, type, status, raise)
    direct_makers[key] = make
  end
  return make(entry, ordinary)
end


-- Finalizers (__gc) run wherever the collector happens to be, also inside an engine call, where an
-- error could not unwind. So every finalizer Lua can set runs protected, and its error is logged.
local setmetatable, rawget, rawset, next = setmetatable, rawget, rawset, next
local log = native.log
local function describe(e)
  if type(e) == "string" then return e end
  local ok, s = pcall(tostring, e)
  return (ok and type(s) == "string") and s or ("(error object is a " .. type(e) .. " value)")
end
local function protect(f)
  return function(...)
    local ok, e = pcall(f, ...)
    if not ok then pcall(log, 2, "Lua finalizer failed: " .. describe(e)) end
  end
end

-- newproxy(true): scripts see a stand-in metatable; what they store in it reaches the real one,
-- a __gc wrapped. getmetatable (and debug.getmetatable) give the stand-in.
local rawnewproxy, rawgetmeta, rawsetmeta = newproxy, debug.getmetatable, debug.setmetatable
local standIn = setmetatable({}, { __mode = "k" }) -- real metatable -> stand-in
local givenGc = setmetatable({}, { __mode = "k" }) -- real metatable -> the __gc the script gave
local function standInFor(real)
  local s = setmetatable({}, {
    __index = function(_, k)
      if k == "__gc" then return givenGc[real] end
      return real[k]
    end,
    __newindex = function(_, k, v)
      if k == "__gc" then
        givenGc[real] = v
        if v ~= nil then v = protect(v) end
      end
      rawset(real, k, v)
    end,
    __metatable = false,
  })
  standIn[real] = s
  rawset(real, "__metatable", s)
  return s
end
function newproxy(with)
  local p = rawnewproxy(with)
  if with == true then standInFor(rawgetmeta(p)) end
  return p
end
function debug.getmetatable(v)
  local mt = rawgetmeta(v)
  return mt and standIn[mt] or mt
end
-- A userdata takes a copy of the metatable as it is now, its __gc wrapped (a later change to the table
-- does not reach the userdata); other values take the table itself.
function debug.setmetatable(v, mt)
  if type(v) == "userdata" and type(mt) == "table" then
    local real = {}
    for k, x in next, mt do real[k] = x end
    if real.__gc ~= nil then real.__gc = protect(real.__gc) end
    if rawget(real, "__metatable") == nil then real.__metatable = mt end
    rawsetmeta(v, real)
    return v
  end
  return rawsetmeta(v, mt)
end

-- The FFI's finalizers: ffi.gc and the __gc of ffi.metatype.
local okFfi, ffi = pcall(require, "ffi")
if okFfi and type(ffi) == "table" then
  local gc, metatype = ffi.gc, ffi.metatype
  ffi.gc = function(cdata, f)
    if f ~= nil then f = protect(f) end
    return gc(cdata, f)
  end
  ffi.metatype = function(ct, mt)
    if type(mt) == "table" and rawget(mt, "__gc") ~= nil then rawset(mt, "__gc", protect(rawget(mt, "__gc"))) end
    return metatype(ct, mt)
  end
end

return handler, trace, indexer, direct
