-- Lua side of the binding, run once in every new state. Host functions never raise a Lua error themselves:
-- they store the message in `errorbox`, mark it to be closed and return, and its __close raises the message
-- once no managed frame is left on the stack.
local error, pcall, tostring, traceback, type = error, pcall, tostring, debug.traceback, type

local H = {}

-- The host carries a Lua error as text. The last error value that was no string is kept with that text, so a
-- script's error object that crossed a host frame on its way back (a callback the host called raised it) is
-- raised again as the value itself, as it would be had no host frame been in between.
local carried, carriedtext

H.errorbox = setmetatable({}, {
  __close = function(box)
    local message, returning = box[1], box[2]
    box[1], box[2] = nil, nil
    if returning and carriedtext ~= nil and message == carriedtext then
      message = carried
    end
    carried, carriedtext = nil, nil
    error(message, 0)
  end,
})

-- Message handler for every call the host makes into Lua: the message and the traceback, kept apart.
function H.handler(e)
  carried, carriedtext = nil, nil
  if type(e) ~= "string" then
    local ok, text = pcall(tostring, e)
    carried, carriedtext = e, ok and text or "(error object is not a string)"
    e = carriedtext
  end
  return { e, traceback("", 2) }
end

-- Members found once are kept in Lua tables, so a known member costs no call into the host to find.
function H.index(methods, getters, fallback)
  return function(self, key)
    local m = methods[key]
    if m ~= nil then
      return m
    end
    local get = getters[key]
    if get ~= nil then
      return get(self)
    end
    return fallback(self, key)
  end
end

function H.newindex(setters, fallback)
  return function(self, key, value)
    local set = setters[key]
    if set ~= nil then
      return set(self, value)
    end
    return fallback(self, key, value)
  end
end

-- Operations that may run a script's metamethods; the host calls them under pcall.
function H.get(t, k)
  return t[k]
end

function H.set(t, k, v)
  t[k] = v
end

-- What the host looks up in a script it reads as the script would, through __index, so a class's members and
-- names a guard keeps in a table of its own are found. A lookup that raises (a guard's complaint about an
-- undeclared name) counts as absent: the host is asking, not demanding. The complaint comes second, for a host
-- that reports the name missing.
local function index(t, k)
  return t[k]
end

-- A guard that blames its caller, as error(message, 2) does, blames the helper above; its position in this chunk
-- says nothing to the script writer.
local here = debug.getinfo(1, "S").short_src .. ":"

local function unplaced(text)
  if text:sub(1, #here) ~= here then
    return text
  end
  return text:match("^%d+: (.*)$", #here + 1) or text
end

function H.lookup(t, k)
  local ok, v = pcall(index, t, k)
  if ok then
    return v
  end
  local shown, text = pcall(tostring, v)
  return nil, shown and unplaced(text) or "(error object is not a string)"
end

function H.tostring(v)
  return tostring(v)
end

function H.addsearcher(searcher)
  table.insert(package.searchers, 2, searcher)
end

-- A built-in module's chunk receives what the host binds to it, not the name require passes.
function H.preload(name, chunk, ...)
  local args = table.pack(...)
  package.preload[name] = function()
    return chunk(table.unpack(args, 1, args.n))
  end
end

function H.require(name)
  return require(name)
end

return H
