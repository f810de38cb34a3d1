-- The runtime's core, run first in every state. It receives the managed functions of the runtime and
-- returns the error handler of managed calls and the table where that handler leaves the traceback.
local native = ...
local traceback, tostring, type, pcall = debug.traceback, tostring, type, pcall

vexa = vexa or {}
vexa.log = native.log
-- Line by line, so a run whose output is piped and then killed keeps what it printed.
io.stdout:setvbuf("line")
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

return handler, trace
