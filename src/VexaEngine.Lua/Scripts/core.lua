-- The runtime's core, run first in every state. It receives the managed functions of the runtime and
-- returns the error handler of managed calls, the table where that handler leaves the traceback, and
-- the maker of bound objects' __index functions.
local native = ...
local traceback, tostring, type, pcall = debug.traceback, tostring, type, pcall

vexa = vexa or {}
vexa.log = native.log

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

return handler, trace, indexer
