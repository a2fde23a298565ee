-- The loading screen's tap-for-coins bonus: the game ends it once loading is done, and the coins it showed are
-- owed to the player until the server has granted them.

local E = Host.Engine
local net = require("Game.net")
local shop = require("Game.shop")
local launchbonus = {}

local COINS_KEY = "launch_bonus_coins"

local function child(node, path)
  local found = node.Transform:Find(path)
  return found and found.SceneObject
end

-- The loading screen outlives a relaunch, and the relaunch's download shows the bonus again: it starts afresh,
-- as on a new start, rather than as the ended bonus (no taps, "max" lit) of the last loading.
local function startAfresh(node, taps)
  taps.cur_bunus_coins = 0
  taps.cur_bunus_index = 0
  taps:SetBonusTxt(0)
  for i = 0, 5 do
    local coin = child(node, "coins_list/" .. i)
    if coin then coin:SetActive(false) end
  end
  local tap, max, button = child(node, "tap"), child(node, "max"), child(node, "btn")
  if tap then tap:SetActive(true) end
  if max then max:SetActive(false) end
  if button then button:GetComponent(typeof(E.Button)).interactable = true end
end

function launchbonus.claim()
  local launch = Host.AssetBundles.LaunchUI.instance
  launch:WhenLoadingDone()
  local coins = E.Settings.GetInt(COINS_KEY, 0)
  local node = Host.LaunchScene.FindNode(Host.AssetBundles.LaunchUI.bonusPath)
  local taps = node and node:GetComponent(typeof(Host.LaunchBonusComp))
  -- Claimed coins leave the bonus, so a relaunch that ends it again stores nothing twice.
  if taps then startAfresh(node, taps) end
  if coins <= 0 then return end
  -- Cleared in the same save that records what is owed, so the coins are claimed once whatever happens next.
  E.Settings.SetInt(COINS_KEY, 0)
  print("launch bonus: " .. coins .. " coins")
  shop.owe(net.newId("launch"), "launch_bonus", coins)
end

return launchbonus
