-- The game-server link: framed messages over the host's connection, with keep-alive and reconnection.
-- A request that has not been answered when the link drops is sent again, under the same id, once the
-- link is back; the server answers a repeated id with its first answer, so nothing is lost or paid twice.

local E = Host.Engine
local frame = require("Game.frame")
local net = { connected = false, everConnected = false, handlers = {}, pending = {}, order = {} }

local KEEP_ALIVE, LOGIN, SPIN, GRANT, BONUS, REFUSAL = 2, 10, 11, 12, 13, 99
net.kinds = { login = LOGIN, spin = SPIN, grant = GRANT, bonus = BONUS }

local link
local retryJob
local serial = 0

local function frameOf(kind, body)
  return string.pack(">I4I2", 2 + #body, kind) .. body
end

function net.deviceId()
  local id = E.Settings.GetString("device_id", "")
  if id == "" then
    id = string.format("dev-%08x%08x", math.random(0, 0x7fffffff), math.random(0, 0x7fffffff))
    E.Settings.SetString("device_id", id)
    E.Settings.Save()
  end
  return id
end

function net.newId(prefix)
  serial = serial + 1
  return string.format("%s-%s-%d-%d", prefix, net.deviceId(), os.time(), serial)
end

local function address()
  local text = E.Settings.GetString("game_server", E.BuildSettings.Current.GameServer)
  local host, port = text:match("^(.-):(%d+)$")
  return host, tonumber(port)
end

local function receive(payload)
  local bytes = Host.bytes(payload)
  local kind = string.unpack(">I2", bytes)
  local body = bytes:sub(3)
  if kind == KEEP_ALIVE then return end
  local id
  if kind == REFUSAL then
    local reason
    id, reason = string.unpack(">s2s2", body)
    print("server refused " .. id .. ": " .. reason)
    local waiting = net.pending[id]
    net.pending[id] = nil
    if waiting and waiting.onRefused then waiting.onRefused(reason) end
    return
  end
  if kind == LOGIN then
    net.connected = true
    net.everConnected = true
    -- Resend what is still unanswered, in the order it was asked, and forget the rest.
    local still = {}
    for _, pendingId in ipairs(net.order) do
      local waiting = net.pending[pendingId]
      if waiting then
        still[#still + 1] = pendingId
        link:SendMessage(waiting.frame)
      end
    end
    net.order = still
    if net.onStatus then net.onStatus(true) end
  else
    -- An answer to nothing we wait for (a repeat, or one a refusal already settled) is not acted on twice.
    id = string.unpack(">s2", body)
    if not net.pending[id] then return end
    net.pending[id] = nil
  end
  local handler = net.handlers[kind]
  if handler then handler(body) end
end

local function scheduleRetry()
  if retryJob then return end
  retryJob = frame.after(2, function()
    retryJob = nil
    net.connect()
  end)
end

function net.connect()
  if link then Host.Vorn.NetworkManager.Instance:DisposeSocket(link) end
  link = Host.Vorn.NetworkManager.Instance:CreateWNet(4096, 65536)
  link:SetTickParam(3, 2)
  link:SetTickMsgCopy(frameOf(KEEP_ALIVE, ""))
  link.ReceivePkgHandle = receive
  link.OnConnect = function()
    link:SendMessage(frameOf(LOGIN, string.pack(">s2", net.deviceId())))
  end
  link.OnClosed = function(_, code, reason)
    net.connected = false
    print("game link closed (" .. tostring(code) .. "): " .. tostring(reason))
    if net.onStatus then net.onStatus(false) end
    scheduleRetry()
  end
  local host, port = address()
  link:SetHostPort(host, port)
  link:Connect()
end

-- Sends a request whose body begins with its id; it is kept until answered.
function net.request(kind, id, body, onRefused)
  local f = frameOf(kind, body)
  net.pending[id] = { frame = f, onRefused = onRefused }
  net.order[#net.order + 1] = id
  if net.connected then link:SendMessage(f) end
end

-- True while a request is sent and not yet answered: its answer, not the login, states the balance.
function net.waiting()
  return next(net.pending) ~= nil
end

-- Tries again now instead of at the next scheduled attempt.
function net.retryNow()
  if net.connected then return end
  if retryJob then frame.remove(retryJob); retryJob = nil end
  net.connect()
end

function net.drop()
  if link then link:Close() end
end

function net.close()
  if retryJob then frame.remove(retryJob); retryJob = nil end
  if link then Host.Vorn.NetworkManager.Instance:DisposeSocket(link); link = nil end
  net.connected = false
end

return net
