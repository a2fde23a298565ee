-- "socket": the core module plus the shortcuts programs use to open a connection or a server in one call, and
-- sinks and sources that move data through a connected socket in chunks.
local socket = require("socket.core")
local error, tostring, tonumber, type, ipairs = error, tostring, tonumber, type, ipairs
local format = string.format

-- A socket whose setting-up failed is closed before the error goes back, so no half-made socket is left open.
local function give_up(sock, err)
  sock:close()
  return nil, err
end

local function family_socket(family)
  if family == "inet6" then
    return socket.tcp6()
  end
  return socket.tcp4()
end

-- Tries each address of the host in turn (only those of `family` when it is given) until one connects.
function socket.connect(address, port, laddress, lport, family)
  local found, err = socket.dns.getaddrinfo(address)
  if not found then
    return nil, err
  end
  for _, alt in ipairs(found) do
    if family == nil or alt.family == family then
      local sock = family_socket(alt.family)
      local ok
      if laddress then
        ok, err = sock:bind(laddress, lport or 0)
        if not ok then
          return give_up(sock, err)
        end
      end
      ok, err = sock:connect(alt.addr, port)
      if ok then
        return sock
      end
      sock:close()
    end
  end
  return nil, err or "host not found"
end

function socket.connect4(address, port, laddress, lport)
  return socket.connect(address, port, laddress, lport, "inet")
end

function socket.connect6(address, port, laddress, lport)
  return socket.connect(address, port, laddress, lport, "inet6")
end

-- A server that takes over a port still held by connections of an earlier run; a port another server
-- listens on stays refused.
function socket.bind(host, port, backlog)
  local found, err
  if host == "*" then
    found = { { family = "inet", addr = "0.0.0.0" } }
  else
    found, err = socket.dns.getaddrinfo(host)
    if not found then
      return nil, err
    end
  end
  for _, alt in ipairs(found) do
    local sock = family_socket(alt.family)
    sock:setoption("reuseaddr", true)
    local ok
    ok, err = sock:bind(alt.addr, port)
    if ok then
      ok, err = sock:listen(backlog)
      if not ok then
        return give_up(sock, err)
      end
      return sock
    end
    sock:close()
  end
  return nil, err
end

-- Picks a factory by name; a first argument that is no name picks the default one.
function socket.choose(choices)
  return function(name, opt1, opt2)
    if type(name) ~= "string" then
      name, opt1, opt2 = "default", name, opt1
    end
    local f = choices[name or "nil"]
    if not f then
      error("unknown key (" .. tostring(name) .. ")", 3)
    end
    return f(opt1, opt2)
  end
end

local BLOCKSIZE = 2048

local sinkt = {}

sinkt["close-when-done"] = function(sock)
  return function(chunk)
    if not chunk then
      sock:close()
      return 1
    end
    return sock:send(chunk)
  end
end

sinkt["keep-open"] = function(sock)
  return function(chunk)
    if not chunk then
      return 1
    end
    return sock:send(chunk)
  end
end

-- Each chunk goes out with its size in hexadecimal; the end is a chunk of size zero.
sinkt["http-chunked"] = function(sock)
  return function(chunk)
    if not chunk then
      return sock:send("0\r\n\r\n")
    end
    if #chunk == 0 then
      return 1
    end
    return sock:send(format("%X\r\n", #chunk) .. chunk .. "\r\n")
  end
end

sinkt.default = sinkt["keep-open"]

local sourcet = {}

sourcet["by-length"] = function(sock, length)
  length = tonumber(length) or 0
  return function()
    if length <= 0 then
      return nil
    end
    local chunk, err = sock:receive(math.min(BLOCKSIZE, length))
    if err then
      return nil, err
    end
    length = length - #chunk
    return chunk
  end
end

sourcet["until-closed"] = function(sock)
  local done = false
  return function()
    if done then
      return nil
    end
    local chunk, err, partial = sock:receive(BLOCKSIZE)
    if not err then
      return chunk
    elseif err == "closed" then
      sock:close()
      done = true
      return partial
    end
    return nil, err
  end
end

sourcet["http-chunked"] = function(sock)
  local done = false
  return function()
    if done then
      return nil
    end
    local line, err = sock:receive("*l")
    if err then
      return nil, err
    end
    local size = tonumber((line:gsub(";.*", "")), 16)
    if not size then
      return nil, "invalid chunk size"
    end
    if size == 0 then
      -- The trailer runs to an empty line.
      repeat
        line, err = sock:receive("*l")
        if err then
          return nil, err
        end
      until line == ""
      done = true
      return nil
    end
    local chunk
    chunk, err = sock:receive(size)
    if err then
      return nil, err
    end
    local _, tail = sock:receive("*l")
    if tail then
      return nil, tail
    end
    return chunk
  end
end

sourcet.default = sourcet["until-closed"]

socket.sinkt, socket.sourcet = sinkt, sourcet
socket.sink = socket.choose(sinkt)
socket.source = socket.choose(sourcet)

return socket
