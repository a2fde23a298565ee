-- The Lua half of "socket.core": socket objects with the methods Lua socket programs call, over the host's
-- sockets. Results follow the usual convention: a value on success, nil and an error text on failure. A call
-- that is handed the wrong kind of value raises an argument error at the caller's line instead.
local core, bytes = ...
local setmetatable, getmetatable, select, error, pcall = setmetatable, getmetatable, select, error, pcall
local table, ipairs, pairs, type, tonumber, tostring, rawget = table, ipairs, pairs, type, tonumber, tostring, rawget
local format, floor, tointeger = string.format, math.floor, math.tointeger

local M = { _VERSION = "LuaSocket 3.0", _SETSIZE = 1024, _DATAGRAMSIZE = 8192 }

-- Level 3 is the script line that called a method raising straight away; the checks below pass 4.
local function argerror(n, name, message, level)
  error(format("bad argument #%d to '%s' (%s)", n, name, message), level or 3)
end

local function typename(v)
  local mt = getmetatable(v)
  if type(mt) == "table" and type(rawget(mt, "__name")) == "string" then
    return mt.__name
  end
  return type(v)
end

local function checkstring(v, n, name)
  local t = type(v)
  if t == "string" then
    return v
  elseif t == "number" then
    return tostring(v)
  end
  argerror(n, name, "string expected, got " .. typename(v), 4)
end

-- A tail call takes its caller's place on the stack, so these raise at the same level as the checks they call.
local function optstring(v, n, name, default)
  if v == nil then
    return default
  end
  return checkstring(v, n, name)
end

local function number(v, n, name, level)
  local x = tonumber(v)
  if x == nil then
    argerror(n, name, "number expected, got " .. typename(v), level)
  end
  return x
end

local function optnumber(v, n, name, default)
  if v == nil then
    return default
  end
  return number(v, n, name, 4)
end

-- The whole part of a count, kept within what an integer holds.
local function whole(x)
  if x ~= x then
    return 0
  end
  if x >= 2 ^ 53 then
    return 2 ^ 53 // 1 | 0
  end
  return tointeger(floor(x)) or 0
end

local function optinteger(v, n, name, default)
  if v == nil then
    return default
  end
  return whole(number(v, n, name, 5))
end

local function checkport(v, n, name, default)
  local x = v == nil and default or tonumber(v)
  x = x and tointeger(x)
  if x == nil or x < 0 or x > 65535 then
    argerror(n, name, "invalid port", 4)
  end
  return x
end

-- Classes: each socket is a table holding its host socket, with the metatable of the class its state gives it.
-- Methods check the class they need, as a host method checks its self.
local classes = {}

local function identity(s)
  return rawget(s, "id")
end

local function newclass(name, group, methods)
  local index = { class = name }
  for k, f in pairs(methods) do
    index[k] = f
  end
  local mt = {
    __name = name,
    __index = index,
    __tostring = function(s)
      return name .. ": " .. identity(s)
    end,
    -- A socket the script no longer reaches is closed, so a dropped server stops taking connections.
    __gc = function(s)
      local raw = rawget(s, "raw")
      if raw then
        pcall(raw.close, raw)
      end
    end,
  }
  classes[name] = mt
  classes[mt] = { name = name, group = group }
  return mt
end

local function check(self, wanted, name)
  local mt = getmetatable(self)
  local c = mt and classes[mt]
  if c and (c.name == wanted or c.group == wanted) then
    return rawget(self, "raw")
  end
  error(format("calling '%s' on bad self (%s expected)", name, wanted), 3)
end

local function become(self, class)
  setmetatable(self, classes[class])
  return 1
end

local function wrap(raw, class)
  local s = { raw = raw }
  s.id = format("%p", s)
  return setmetatable(s, classes[class])
end

local function opened(raw)
  if raw == nil then
    error("the host could not make a socket", 3)
  end
  return raw
end

-- Options each kind of socket takes, and the shape of their value.
local tcpoptions = {
  keepalive = "flag", reuseaddr = "flag", reuseport = "flag", ["tcp-nodelay"] = "flag", ["ipv6-v6only"] = "flag",
  ["tcp-keepidle"] = "number", ["tcp-keepintvl"] = "number", ["tcp-keepcnt"] = "number", linger = "linger",
}
local udpoptions = {
  dontroute = "flag", broadcast = "flag", reuseaddr = "flag", reuseport = "flag", ["ipv6-v6only"] = "flag",
  ["ip-multicast-loop"] = "flag", ["ip-multicast-ttl"] = "number", ["ip-multicast-if"] = "address",
  ["ip-add-membership"] = "group", ["ip-drop-membership"] = "group",
}

-- An address option's value goes to the host as text; the host names the one that is no address.
local function setaddress(raw, name, value, shape)
  local address, interface = value, nil
  if shape == "group" then
    if type(value) ~= "table" then
      argerror(2, "setoption", "table expected, got " .. typename(value), 4)
    end
    address, interface = value.multiaddr, value.interface
  end
  local err, bad = raw:setaddressoption(name, type(address) == "string" and address or nil,
    type(interface) == "string" and interface or nil)
  if bad ~= 0 then
    local which = shape == "address" and "" or (bad == 1 and "'multiaddr' " or "'interface' ")
    argerror(2, "setoption", "invalid " .. which .. "address", 4)
  end
  if err then
    return nil, err
  end
  return 1
end

local function endpoint(host, port)
  if not host then
    return nil, "not bound"
  end
  return host, port, host:find(":", 1, true) and "inet6" or "inet"
end

-- Methods every socket has, whatever its kind.
local function common(group, options)
  local m = {}
  function m:settimeout(t, mode)
    local raw = check(self, group, "settimeout")
    t = optnumber(t, 1, "settimeout", -1)
    mode = optstring(mode, 2, "settimeout", "b")
    local c = mode:sub(1, 1)
    if c ~= "b" and c ~= "t" then
      argerror(2, "settimeout", "invalid timeout mode")
    end
    raw:settimeout(t, c == "t")
    return 1
  end
  function m:gettimeout()
    return check(self, group, "gettimeout"):gettimeout()
  end
  function m:getsockname()
    return endpoint(check(self, group, "getsockname"):getsockname())
  end
  function m:getfamily()
    return check(self, group, "getfamily"):getfamily()
  end
  function m:getfd()
    return check(self, group, "getfd"):getfd()
  end
  function m:setfd(fd)
    local raw = check(self, group, "setfd")
    local n = tonumber(fd)
    if n == nil then
      argerror(1, "setfd", "number expected, got " .. typename(fd))
    end
    local err = raw:setfd(whole(n))
    if err then
      return nil, err
    end
  end
  function m:close()
    check(self, group, "close"):close()
    return 1
  end
  function m:setoption(name, value)
    local raw = check(self, group, "setoption")
    name = checkstring(name, 1, "setoption")
    local shape = options[name]
    local on, extra = 0, 0
    if shape == nil then
      argerror(1, "setoption", "unsupported option `" .. name .. "'")
    elseif shape == "address" or shape == "group" then
      -- Not a tail call, so an argument error points at the script's line.
      local ok, err = setaddress(raw, name, value, shape)
      if ok then
        return ok
      end
      return nil, err
    elseif shape == "flag" then
      if type(value) ~= "boolean" then
        argerror(2, "setoption", "boolean 'on' expected")
      end
      on = value and 1 or 0
    elseif shape == "number" then
      on = tonumber(value)
      if on == nil then
        argerror(2, "setoption", "number expected, got " .. typename(value))
      end
    else
      if type(value) ~= "table" then
        argerror(2, "setoption", "table expected, got " .. typename(value))
      end
      if type(value.on) ~= "boolean" then
        argerror(2, "setoption", "boolean 'on' field expected")
      end
      extra = tonumber(value.timeout)
      if extra == nil then
        argerror(2, "setoption", "number 'timeout' field expected")
      end
      on = value.on and 1 or 0
    end
    local err = raw:setoption(name, on, extra)
    if err then
      return nil, err
    end
    return 1
  end
  function m:getoption(name)
    local raw = check(self, group, "getoption")
    name = checkstring(name, 1, "getoption")
    local shape = options[name]
    -- A group is joined or left; there is no one value to read back.
    if shape == nil or shape == "group" then
      argerror(1, "getoption", "unsupported option `" .. name .. "'")
    elseif shape == "address" then
      local address, err = raw:getaddressoption(name)
      if err then
        return nil, err
      end
      return address
    end
    local value, extra, err = raw:getoption(name)
    if err then
      return nil, err
    end
    if shape == "flag" then
      return value ~= 0
    elseif shape == "number" then
      return tointeger(value) or value
    end
    return { on = value ~= 0, timeout = tointeger(extra) or extra }
  end
  function m:dirty()
    return check(self, group, "dirty"):dirty()
  end
  return m
end

local tcp = common("tcp{any}", tcpoptions)

-- A socket is a client once it has tried to connect, whatever the outcome: a non-blocking connect is under way
-- when it answers "timeout", and the script goes on with the same socket. Calling connect again then tells how
-- that connect ended.
local function connector(name)
  return function(self, host, port)
    local raw = getmetatable(self) == classes["tcp{client}"] and rawget(self, "raw") or check(self, "tcp{master}", name)
    host = checkstring(host, 1, name)
    port = checkport(port, 2, name)
    local err = raw:connect(host, port)
    become(self, "tcp{client}")
    if err then
      return nil, err
    end
    return 1
  end
end

local function binder(name)
  return function(self, host, port)
    local raw = check(self, "tcp{master}", name)
    host = checkstring(host, 1, name)
    port = checkport(port, 2, name, 0)
    local err = raw:bind(host, port)
    if err then
      return nil, err
    end
    return 1
  end
end

tcp.connect, tcp.setpeername = connector("connect"), connector("setpeername")
tcp.bind, tcp.setsockname = binder("bind"), binder("setsockname")

function tcp:listen(backlog)
  local raw = check(self, "tcp{master}", "listen")
  local err = raw:listen(optinteger(backlog, 1, "listen", 32))
  if err then
    return nil, err
  end
  return become(self, "tcp{server}")
end

function tcp:accept()
  local client, err = check(self, "tcp{server}", "accept"):accept()
  if not client then
    return nil, err
  end
  return wrap(client, "tcp{client}")
end

function tcp:send(data, i, j)
  local raw = check(self, "tcp{client}", "send")
  data = checkstring(data, 1, "send")
  i = optinteger(i, 2, "send", 1)
  j = optinteger(j, 3, "send", -1)
  local last, err, sent = raw:send(data, i, j)
  if err then
    return nil, err, sent
  end
  return last
end

-- The pattern is "*l" (a line; carriage returns are dropped), "*a" (all until the peer closes) or a count. A
-- count includes the prefix, so `receive(n, partial)` resumes a read that was cut short.
function tcp:receive(pattern, prefix)
  local raw = check(self, "tcp{client}", "receive")
  prefix = optstring(prefix, 2, "receive", "")
  -- The host takes the mode as a number: 0 a line, 1 all, 2 a count.
  local mode, count = 0, 0
  local n = type(pattern) ~= "nil" and tonumber(pattern)
  if n then
    if n ~= n or n < 0 then
      argerror(1, "receive", "invalid receive pattern")
    end
    count = whole(n)
    if #prefix > 0 and count <= #prefix then
      return prefix
    end
    mode, count = 2, count - #prefix
  elseif type(pattern) == "string" then
    local c = pattern:match("^%*?(.)")
    if c ~= "l" and c ~= "a" then
      argerror(1, "receive", "invalid receive pattern")
    end
    mode = c == "a" and 1 or 0
  elseif pattern ~= nil then
    argerror(1, "receive", "invalid receive pattern")
  end
  local data, err, partial = raw:receive(mode, count)
  if data then
    return prefix .. bytes(data)
  end
  return nil, err, prefix .. bytes(partial)
end

function tcp:shutdown(how)
  local raw = check(self, "tcp{client}", "shutdown")
  how = optstring(how, 1, "shutdown", "both")
  if how ~= "both" and how ~= "send" and how ~= "receive" then
    argerror(1, "shutdown", "invalid shutdown method")
  end
  raw:shutdown(how)
  return 1
end

function tcp:getpeername()
  local host, port = check(self, "tcp{any}", "getpeername"):getpeername()
  if not host then
    return nil, "not connected"
  end
  return endpoint(host, port)
end

function tcp:getstats()
  return check(self, "tcp{any}", "getstats"):getstats()
end

function tcp:setstats(received, sent, age)
  local raw = check(self, "tcp{any}", "setstats")
  local r, s, a = raw:getstats()
  raw:setstats(optnumber(received, 1, "setstats", r), optnumber(sent, 2, "setstats", s), optnumber(age, 3, "setstats", a))
  return 1
end

newclass("tcp{master}", "tcp{any}", tcp)
newclass("tcp{client}", "tcp{any}", tcp)
newclass("tcp{server}", "tcp{any}", tcp)

local udp = common("udp{any}", udpoptions)

function udp:setsockname(host, port)
  local raw = check(self, "udp{unconnected}", "setsockname")
  host = checkstring(host, 1, "setsockname")
  local err = raw:setsockname(host, checkport(port, 2, "setsockname"))
  if err then
    return nil, err
  end
  return 1
end

-- A peer of "*" drops the current one.
function udp:setpeername(host, port)
  local raw = check(self, "udp{any}", "setpeername")
  host = checkstring(host, 1, "setpeername")
  if host == "*" then
    local err = raw:unsetpeername()
    if err then
      return nil, err
    end
    return become(self, "udp{unconnected}")
  end
  local err = raw:setpeername(host, checkport(port, 2, "setpeername"))
  if err then
    return nil, err
  end
  return become(self, "udp{connected}")
end

function udp:getpeername()
  return endpoint(check(self, "udp{connected}", "getpeername"):getpeername())
end

function udp:send(data)
  local raw = check(self, "udp{connected}", "send")
  data = checkstring(data, 1, "send")
  local err = raw:send(data)
  if err then
    return nil, err
  end
  return #data
end

function udp:sendto(data, host, port)
  local raw = check(self, "udp{unconnected}", "sendto")
  data = checkstring(data, 1, "sendto")
  host = checkstring(host, 2, "sendto")
  local err = raw:sendto(data, host, checkport(port, 3, "sendto"))
  if err then
    return nil, err
  end
  return #data
end

function udp:receive(size)
  local raw = check(self, "udp{any}", "receive")
  local data, err = raw:receive(optinteger(size, 1, "receive", M._DATAGRAMSIZE))
  if not data then
    return nil, err
  end
  return bytes(data)
end

function udp:receivefrom(size)
  local raw = check(self, "udp{any}", "receivefrom")
  local data, err, host, port = raw:receivefrom(optinteger(size, 1, "receivefrom", M._DATAGRAMSIZE))
  if not data then
    return nil, err
  end
  return bytes(data), host, port
end

function udp:dirty()
  check(self, "udp{any}", "dirty")
  return false
end

newclass("udp{unconnected}", "udp{any}", udp)
newclass("udp{connected}", "udp{any}", udp)

function M.tcp()
  return wrap(opened(core.tcp("any")), "tcp{master}")
end

function M.tcp4()
  return wrap(opened(core.tcp("inet4")), "tcp{master}")
end

function M.tcp6()
  return wrap(opened(core.tcp("inet6")), "tcp{master}")
end

function M.udp()
  return wrap(opened(core.udp("any")), "udp{unconnected}")
end

function M.udp4()
  return wrap(opened(core.udp("inet4")), "udp{unconnected}")
end

function M.udp6()
  return wrap(opened(core.udp("inet6")), "udp{unconnected}")
end

M.gettime = core.gettime

function M.sleep(t)
  core.sleep(optnumber(t, 1, "sleep", 0))
end

-- Leaves out the first `d` of the values that follow, as in `socket.skip(1, socket.receive(...))`.
function M.skip(d, ...)
  d = optinteger(d, 1, "skip", 0)
  return select(d + 1, ...)
end

local function list(items)
  local t = {}
  for i = 0, items.Count - 1 do
    t[#t + 1] = items[i]
  end
  return t
end

M.dns = {
  gethostname = core.gethostname,
  toip = function(name)
    name = checkstring(name, 1, "toip")
    local ips, err = core.toip(name)
    if not ips or ips.Count == 0 then
      return nil, err or "host not found"
    end
    local all = list(ips)
    return all[1], { name = name, alias = {}, ip = all }
  end,
  tohostname = function(address)
    address = checkstring(address, 1, "tohostname")
    local name, err = core.tohostname(address)
    if not name then
      return nil, err
    end
    return name, { name = name, alias = {}, ip = { address } }
  end,
  getaddrinfo = function(host)
    host = checkstring(host, 1, "getaddrinfo")
    local addrs, families, err = core.getaddrinfo(host)
    if not addrs or addrs.Count == 0 then
      return nil, err or "host not found"
    end
    local found = {}
    for i = 0, addrs.Count - 1 do
      found[#found + 1] = { family = families[i], addr = addrs[i] }
    end
    return found
  end,
  -- The names of a host or address, and the service of a port (given as its number).
  getnameinfo = function(host, port)
    if host == nil and port == nil then
      return nil, "host or service not provided, or not known"
    end
    local service = port ~= nil and tostring(checkport(port, 2, "getnameinfo")) or nil
    if host == nil then
      return {}, service
    end
    host = checkstring(host, 1, "getnameinfo")
    local ips, err = core.toip(host)
    if not ips or ips.Count == 0 then
      return nil, err or "host not found"
    end
    local names = {}
    for _, ip in ipairs(list(ips)) do
      names[#names + 1] = core.tohostname(ip) or ip
    end
    return names, service
  end,
}

-- Keeps the open sockets of a select set, beside the position each has in the set the script passed.
local function selectable(set, n)
  local raw, original, seen = {}, {}, {}
  if set == nil then
    return raw, original
  end
  if type(set) ~= "table" then
    argerror(n, "select", "table expected, got " .. typename(set), 4)
  end
  for _, s in ipairs(set) do
    local mt = getmetatable(s)
    if mt and classes[mt] and not seen[s] and rawget(s, "raw"):getfd() >= 0 then
      seen[s] = true
      raw[#raw + 1] = rawget(s, "raw")
      original[#original + 1] = s
    end
  end
  if #raw > M._SETSIZE then
    argerror(n, "select", "too many sockets", 4)
  end
  return raw, original
end

-- Returns the ready sockets both as a list and as keys, as callers of select expect.
function M.select(recvt, sendt, timeout)
  local r, rs = selectable(recvt, 1)
  local w, ws = selectable(sendt, 2)
  timeout = optnumber(timeout, 3, "select", -1)
  local readable, writable, err = core.select(r, w, timeout)
  local rt, wt = {}, {}
  for i = 0, readable.Count - 1 do
    local s = rs[readable[i]]
    rt[#rt + 1] = s
    rt[s] = true
  end
  for i = 0, writable.Count - 1 do
    local s = ws[writable[i]]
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
