-- Coins the player has earned that the server has not yet granted: a rewarded video's, the loading screen's
-- bonus. Each is written to the stored settings before it is sent and leaves only once the server has answered,
-- so a lost link or a game that is killed never loses it; sent again under the same order, it is paid once.

local E = Host.Engine
local owed = {}

local KEY = "owed_grants"

-- One line per grant: order, product and coins (0 where the product sets the amount), separated by spaces.
local function read()
  local list = {}
  for order, product, coins in E.Settings.GetString(KEY, ""):gmatch("(%S+) (%S+) (%d+)\n") do
    list[#list + 1] = { order = order, product = product, coins = tonumber(coins) }
  end
  return list
end

local function write(list)
  local lines = {}
  for i, g in ipairs(list) do lines[i] = string.format("%s %s %d\n", g.order, g.product, g.coins) end
  E.Settings.SetString(KEY, table.concat(lines))
end

-- Records a grant, saving with it whatever else the caller has just stored.
function owed.add(order, product, coins)
  local list = read()
  list[#list + 1] = { order = order, product = product, coins = coins or 0 }
  write(list)
  E.Settings.Save()
end

function owed.settle(order)
  local list, kept = read(), {}
  for _, g in ipairs(list) do
    if g.order ~= order then kept[#kept + 1] = g end
  end
  if #kept == #list then return end
  write(kept)
  E.Settings.Save()
end

function owed.all() return read() end

return owed
