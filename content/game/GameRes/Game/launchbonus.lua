-- The loading screen's tap-for-coins bonus: the game ends it once loading is done, and the coins it showed are
-- owed to the player until the server has granted them.

local E = Host.Engine
local net = require("Game.net")
local shop = require("Game.shop")
local launchbonus = {}

local COINS_KEY = "launch_bonus_coins"

function launchbonus.claim()
  local launch = Host.AssetBundles.LaunchUI.instance
  launch:WhenLoadingDone()
  local coins = E.Settings.GetInt(COINS_KEY, 0)
  if coins <= 0 then return end
  -- The bonus keeps its total while the program runs, and a relaunch ends it again: claimed coins leave it.
  local node = Host.LaunchScene.FindNode(Host.AssetBundles.LaunchUI.bonusPath)
  local taps = node and node:GetComponent(typeof(Host.LaunchBonusComp))
  if taps then
    taps.cur_bunus_coins = 0
    taps:SetBonusTxt(0)
  end
  -- Cleared in the same save that records what is owed, so the coins are claimed once whatever happens next.
  E.Settings.SetInt(COINS_KEY, 0)
  print("launch bonus: " .. coins .. " coins")
  shop.owe(net.newId("launch"), "launch_bonus", coins)
end

return launchbonus
