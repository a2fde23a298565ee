-- The Lua half of "socket.core": socket objects with the methods Lua socket programs call, over the host's
-- sockets. Results follow the usual convention: a value on success, nil and an error text on failure.
local core, bytes = ...
local setmetatable, getmetatable, select, error, pcall = setmetatable, getmetatable, select, error, pcall
local table, ipairs, type = table, ipairs, type

local M = { _VERSION = "LuaSocket 3.0" }

local function result(err, ...)
  if err then
    return nil, err
  end
  return ...
end

-- A successful call moves the socket into its next state, which its printed form shows.
local function become(self, err, kind)
  if err then
    return nil, err
  end
  self.kind = kind
  return 1
end

local function class(name)
  local methods = {}
  methods.__index = methods
  methods.__tostring = function(s)
    return name .. "{" .. s.kind .. "}"
  end
  function methods:settimeout(t)
    self.raw:settimeout(t or -1)
    return 1
  end
  function methods:getsockname()
    local host, port = self.raw:getsockname()
    if not host then
      return nil, "not bound"
    end
    return host, port
  end
  return methods
end

local tcp = class("tcp")

local function wrap_tcp(raw, kind)
  return setmetatable({ raw = raw, kind = kind }, tcp)
end

function tcp:connect(host, port)
  return become(self, self.raw:connect(host, port), "client")
end

function tcp:bind(host, port)
  return result(self.raw:bind(host, port), 1)
end

function tcp:listen(backlog)
  return become(self, self.raw:listen(backlog or 32), "server")
end

function tcp:accept()
  local client, err = self.raw:accept()
  if not client then
    return nil, err
  end
  return wrap_tcp(client, "client")
end

function tcp:send(data, i, j)
  local last, err, sent = self.raw:send(data, i or 1, j or -1)
  if err then
    return nil, err, sent
  end
  return last
end

function tcp:receive(pattern, prefix)
  local data, err, partial = self.raw:receive(pattern or "*l")
  prefix = prefix or ""
  if data then
    return prefix .. bytes(data)
  end
  return nil, err, prefix .. (partial and bytes(partial) or "")
end

function tcp:close()
  self.raw:close()
  self.kind = "closed"
  return 1
end

function tcp:shutdown(how)
  self.raw:shutdown(how or "both")
  return 1
end

function tcp:getpeername()
  local host, port = self.raw:getpeername()
  if not host then
    return nil, "not connected"
  end
  return host, port
end

function tcp:setoption(name, value)
  return result(self.raw:setoption(name, value), 1)
end

function tcp:dirty()
  return self.raw:dirty()
end

local udp = class("udp")

local function wrap_udp(raw)
  return setmetatable({ raw = raw, kind = "unconnected" }, udp)
end

function udp:setsockname(host, port)
  return result(self.raw:setsockname(host, port), 1)
end

function udp:setpeername(host, port)
  return become(self, self.raw:setpeername(host, port), "connected")
end

function udp:send(data)
  return result(self.raw:send(data), #data)
end

function udp:sendto(data, host, port)
  return result(self.raw:sendto(data, host, port), #data)
end

function udp:receive(size)
  local data, err = self.raw:receive(size or 0)
  if not data then
    return nil, err
  end
  return bytes(data)
end

function udp:receivefrom(size)
  local data, err, host, port = self.raw:receivefrom(size or 0)
  if not data then
    return nil, err
  end
  return bytes(data), host, port
end

function udp:close()
  self.raw:close()
  return 1
end

function M.tcp()
  return wrap_tcp(core.tcp(), "master")
end

function M.tcp6()
  return wrap_tcp(core.tcp6(), "master")
end

function M.udp()
  return wrap_udp(core.udp())
end

function M.udp6()
  return wrap_udp(core.udp6())
end

M.gettime = core.gettime
M.sleep = core.sleep

M.dns = {
  gethostname = core.gethostname,
  toip = function(name)
    local ips, err = core.toip(name)
    if not ips or ips.Count == 0 then
      return nil, err or "host not found"
    end
    local list = {}
    for i = 0, ips.Count - 1 do
      list[#list + 1] = ips[i]
    end
    return list[1], { name = name, alias = {}, ip = list }
  end,
  tohostname = function(address)
    local name, err = core.tohostname(address)
    if not name then
      return nil, err
    end
    return name, { name = name, alias = {}, ip = { address } }
  end,
}

-- Returns the ready sockets both as a list and as keys, as callers of select expect.
function M.select(recvt, sendt, timeout)
  local r, w = {}, {}
  for _, s in ipairs(recvt or {}) do
    r[#r + 1] = s.raw
  end
  for _, s in ipairs(sendt or {}) do
    w[#w + 1] = s.raw
  end
  local readable, writable, err = core.select(r, w, timeout or -1)
  local rt, wt = {}, {}
  for i = 0, readable.Count - 1 do
    local s = recvt[readable[i]]
    rt[#rt + 1] = s
    rt[s] = true
  end
  for i = 0, writable.Count - 1 do
    local s = sendt[writable[i]]
    wt[#wt + 1] = s
    wt[s] = true
  end
  return rt, wt, err
end

-- Errors raised by a `try` carry this metatable, so `protect` tells them from other errors.
local failure = {}

function M.newtry(finalizer)
  return function(...)
    if (...) then
      return ...
    end
    if finalizer then
      pcall(finalizer)
    end
    error(setmetatable({ (select(2, ...)) }, failure), 0)
  end
end

M.try = M.newtry()

function M.protect(f)
  return function(...)
    local results = table.pack(pcall(f, ...))
    if results[1] then
      return table.unpack(results, 2, results.n)
    end
    local e = results[2]
    if type(e) == "table" and getmetatable(e) == failure then
      return nil, e[1]
    end
    error(e, 0)
  end
end

return M
