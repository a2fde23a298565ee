-- "socket": the core module plus the shortcuts programs use to open a connection or a server in one call.
local socket = require("socket.core")

function socket.connect(address, port, laddress, lport)
  local sock, err = socket.tcp()
  if not sock then
    return nil, err
  end
  if laddress then
    local ok, berr = sock:bind(laddress, lport or 0)
    if not ok then
      sock:close()
      return nil, berr
    end
  end
  local ok, cerr = sock:connect(address, port)
  if not ok then
    sock:close()
    return nil, cerr
  end
  return sock
end

function socket.bind(host, port, backlog)
  local sock, err = socket.tcp()
  if not sock then
    return nil, err
  end
  local ok, berr = sock:bind(host, port)
  if not ok then
    sock:close()
    return nil, berr
  end
  ok, berr = sock:listen(backlog)
  if not ok then
    sock:close()
    return nil, berr
  end
  return sock
end

return socket
