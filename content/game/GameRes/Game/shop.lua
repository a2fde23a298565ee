-- The shop: coin packs bought through the host's store and a rewarded video through its ads. A store
-- purchase stays pending in the store until the server has granted its coins; only then is it confirmed,
-- so a purchase interrupted anywhere is delivered again on the next start and granted under the same order.

local ui = require("Game.ui")
local palette = require("Game.palette")
local popup = require("Game.popup")
local net = require("Game.net")
local wallet = require("Game.wallet")
local sounds = require("Game.sounds")
local owed = require("Game.owed")

local shop = { ready = false }

local PACKS = {
  { product = "coins_small", title = "50,000 coins", color = palette.blue },
  { product = "coins_large", title = "250,000 coins", color = palette.violet },
}

local VIDEO_PLACEMENT = "shop_coins"

local sdk = Host.SDKManager.Instance
local ads = Host.IronSourceManager.Instance

-- Orders sent to the server and not yet granted: order id -> { product, what to do once the coins are there }.
local granting = {}

-- The open shop's line under the packs: a purchase is under way until the server has added its coins.
local status

local function showStatus(text)
  if status then status.text = text end
end

local function settled()
  if not next(granting) then showStatus("") end
end

local THANKS = {
  launch_bonus = { "Loading bonus", " coins from the loading screen are yours." },
}

-- The same receipt always gives the same order id, so a purchase delivered again is never paid twice.
local function orderOf(product, receipt)
  local a, b = 0x811c9dc5, 0x01000193
  for i = 1, #receipt do
    local c = receipt:byte(i)
    a = ((a ~ c) * 0x01000193) & 0xffffffff
    b = ((b ~ c) * 0x811c9dc5 + i) & 0xffffffff
  end
  return string.format("store-%s-%08x%08x", product, a, b)
end

-- `coins` only for the one product whose amount the client states (the loading screen's bonus).
local function grant(order, product, done, coins)
  granting[order] = { product = product, done = done }
  showStatus("Adding your coins...")
  local body = string.pack(">s2s2", order, product) .. (product == "launch_bonus" and string.pack(">i8", coins) or "")
  net.request(net.kinds.grant, order, body, function(reason)
    granting[order] = nil
    owed.settle(order)
    settled()
    popup.ask("Shop", "The coins could not be added: " .. reason, "OK")
  end)
end

local function onGranted(body)
  local order, coins, balance = string.unpack(">s2i8i8", body)
  wallet.set(balance)
  print(string.format("granted %d coins, balance %d", coins, balance))
  owed.settle(order)
  local waiting = granting[order] or {}
  granting[order] = nil
  settled()
  if waiting.done then waiting.done(coins) end
  if coins > 0 then
    sounds.play("coin")
    local thanks = THANKS[waiting.product] or { "Thank you!", " coins are yours." }
    popup.ask(thanks[1], ui.format(coins) .. thanks[2], "OK")
  end
end

-- Coins earned outside the store: kept until the server has granted them, across restarts.
function shop.owe(order, product, coins)
  owed.add(order, product, coins)
  grant(order, product, nil, coins)
end

-- Every purchase the store hands over: new ones, and pending ones again after a restart.
local function onPurchase(code, product, text)
  if code ~= 0 then
    settled()
    print("purchase not made: " .. text)
    if not text:find("Cancel", 1, true) then popup.ask("Shop", "The purchase did not go through.", "OK") end
    return
  end
  grant(orderOf(product, text), product, function()
    sdk:ConfirmPendingPurchase(product, "")
    print("purchase confirmed: " .. product)
  end)
end

-- A rewarded video pays once per showing, however often the placeholder reports the reward.
local watching = false
local function onRewarded(_, placement, _)
  if not watching then return end
  watching = false
  shop.owe(net.newId("video"), "video_reward")
end

local function nothing() end

function shop.init()
  net.handlers[net.kinds.grant] = onGranted
  -- Earned in an earlier run and never granted: they go out after the login, under their first orders.
  for _, g in ipairs(owed.all()) do grant(g.order, g.product, nil, g.coins) end
  local products = {}
  for i, pack in ipairs(PACKS) do products[i] = pack.product end
  sdk:AddProducts(products, 0)
  sdk:InitializeUnityIAP(onPurchase)
  ads:RegisterAllAdActions(nothing, function() watching = false end, nothing, nothing, nothing,
    onRewarded, function() watching = false end, nothing, nothing, nothing,
    nothing, nothing, nothing, nothing, nothing, nothing, nothing, nothing, nothing)
  ads:InitializeSdk(net.deviceId(), true, false)
end

local function price(product)
  local text = sdk:GetLocalizedProductInfoById(product)
  return text ~= "" and text:match("^[^#]*") or "Buy"
end

function shop.watchVideo()
  if not ads:HasRewardedVideo() then
    popup.ask("Video", "No video is ready yet. Try again in a moment.", "OK")
    return
  end
  watching = true
  ads:ShowRewardedVideoWithPlacement(VIDEO_PLACEMENT)
end

function shop.open()
  popup.open("Shop", 900, 460, function(panel, _, entry)
    for i, pack in ipairs(PACKS) do
      local x = (i - 2) * 290
      local card = ui.panel(panel, "Pack" .. i, x, -20, 260, 300, pack.color)
      ui.image(card.SceneObject, "Coin", "Art/UI/coin.svg", 0, 60, 110, 110)
      ui.text(card.SceneObject, "Title", pack.title, 0, -30, 230, 44, 30)
      ui.button(card.SceneObject, "Buy", price(pack.product), 0, -100, 180, 70, palette.green, function()
        showStatus("Waiting for the store...")
        sdk:Buy(pack.product)
      end)
    end
    local video = ui.panel(panel, "Video", 290, -20, 260, 300, palette.green)
    ui.image(video.SceneObject, "Coin", "Art/UI/coin.svg", 0, 60, 110, 110)
    ui.text(video.SceneObject, "Title", "5,000 free", 0, -30, 230, 44, 30)
    ui.button(video.SceneObject, "Watch", "Watch", 0, -100, 180, 70, palette.blue, shop.watchVideo)
    status = ui.text(panel, "Status", next(granting) and "Adding your coins..." or "", 0, -200, 700, 36, 24, palette.cream)
    entry.onClosed = function() status = nil end
  end)
end

return shop
