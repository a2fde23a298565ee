-- "socket": the core module plus the shortcuts programs use to open a connection or a server in one call.
local socket = require("socket.core")

-- A socket whose setting-up failed is closed before the error goes back, so no half-made socket is left open.
local function give_up(sock, err)
  sock:close()
  return nil, err
end

function socket.connect(address, port, laddress, lport)
  local sock = socket.tcp()
  if laddress then
    local ok, err = sock:bind(laddress, lport or 0)
    if not ok then
      return give_up(sock, err)
    end
  end
  local ok, err = sock:connect(address, port)
  if not ok then
    return give_up(sock, err)
  end
  return sock
end

function socket.bind(host, port, backlog)
  local sock = socket.tcp()
  local ok, err = sock:bind(host, port)
  if not ok then
    return give_up(sock, err)
  end
  ok, err = sock:listen(backlog)
  if not ok then
    return give_up(sock, err)
  end
  return sock
end

return socket
