-- Which screen is showing (the lobby or a slot theme) and the game rules the server sent at login.

local screens = { current = nil, name = nil, rulesText = nil, listeners = {} }

function screens.go(name, arg)
  if screens.current then screens.current.close() end
  screens.name = name
  screens.current = require("Game." .. name).open(arg)
  print("showing " .. name .. (arg and arg.id and (" " .. arg.id) or ""))
end

function screens.closeAll()
  if screens.current then screens.current.close() end
  screens.current, screens.name = nil, nil
end

-- The back key with no popup open: the screen decides.
function screens.back()
  if screens.current and screens.current.back then screens.current.back() end
end

-- Parses "strip", "line", "pay", "bets" and the bonus prizes' "wheel" and "ball" rows once and tells whoever waits for them.
function screens.rules(text)
  local rules = { strips = {}, lines = {}, pays = {}, bets = {}, wheel = {}, ball = {} }
  for kind, rest in text:gmatch("(%a+) ([^\n]*)") do
    local row = {}
    for word in rest:gmatch("%S+") do row[#row + 1] = word end
    if kind == "strip" then
      local strip = {}
      for c in row[1]:gmatch("%d") do strip[#strip + 1] = tonumber(c) end
      rules.strips[#rules.strips + 1] = strip
    elseif kind == "line" then
      local line = {}
      for i, v in ipairs(row) do line[i] = tonumber(v) end
      rules.lines[#rules.lines + 1] = line
    elseif kind == "pay" then
      rules.pays[tonumber(row[1])] = { tonumber(row[2]), tonumber(row[3]), tonumber(row[4]) }
    elseif rules[kind] and (kind == "bets" or kind == "wheel" or kind == "ball") then
      for i, v in ipairs(row) do rules[kind][i] = tonumber(v) end
    end
  end
  screens.rulesData = rules
  for _, f in ipairs(screens.listeners) do f(rules) end
  screens.listeners = {}
end

-- Calls `f` with the rules now, or once they arrive.
function screens.withRules(f)
  if screens.rulesData then f(screens.rulesData) else screens.listeners[#screens.listeners + 1] = f end
end

return screens
