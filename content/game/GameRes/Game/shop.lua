-- The shop: coin packs bought through the store sandbox and a rewarded video. A purchase counts as done
-- only when the server has granted its coins; until then it stays pending and is sent again on reconnect.

local E = Host.Engine
local ui = require("Game.ui")
local palette = require("Game.palette")
local frame = require("Game.frame")
local popup = require("Game.popup")
local net = require("Game.net")
local wallet = require("Game.wallet")
local sounds = require("Game.sounds")

local shop = {}

local PACKS = {
  { product = "coins_small", title = "50,000 coins", price = "$0.99", color = palette.blue },
  { product = "coins_large", title = "250,000 coins", price = "$3.99", color = palette.violet },
}

local VIDEO_SECONDS = 3

local function grant(product, title)
  local order = net.newId("order")
  net.handlers[net.kinds.grant] = function(body)
    local _, coins, balance = string.unpack(">s2i8i8", body)
    wallet.set(balance)
    print(string.format("granted %d coins, balance %d", coins, balance))
    sounds.play("coin")
    popup.ask("Thank you!", ui.format(coins) .. " coins are yours.", "OK")
  end
  net.request(net.kinds.grant, order, string.pack(">s2s2", order, product), function(reason)
    popup.ask("Shop", "The purchase failed: " .. reason, "OK")
  end)
end

local function buy(pack)
  popup.ask("Store (sandbox)", "Buy " .. pack.title .. " for " .. pack.price .. "?\nNo money is charged.", "Buy", "Cancel", function()
    grant(pack.product, pack.title)
  end)
end

local function watchVideo()
  popup.open("Video", 760, 440, function(panel, close)
    local left = VIDEO_SECONDS
    local label = ui.text(panel, "Countdown", "", 0, 0, 600, 80, 40)
    local job
    job = frame.add(function(dt)
      left = left - dt
      label.text = string.format("Your reward in %d...", math.max(0, math.ceil(left)))
      if left <= 0 then
        frame.remove(job)
        close()
        grant("video_reward", "video reward")
      end
    end)
  end)
end

function shop.open()
  popup.open("Shop", 900, 460, function(panel)
    for i, pack in ipairs(PACKS) do
      local x = (i - 2) * 290
      local card = ui.panel(panel, "Pack" .. i, x, -20, 260, 300, pack.color)
      ui.image(card.SceneObject, "Coin", "Art/UI/coin.svg", 0, 60, 110, 110)
      ui.text(card.SceneObject, "Title", pack.title, 0, -30, 230, 44, 30)
      ui.button(card.SceneObject, "Buy", pack.price, 0, -100, 180, 70, palette.green, function() buy(pack) end)
    end
    local video = ui.panel(panel, "Video", 290, -20, 260, 300, palette.green)
    ui.image(video.SceneObject, "Coin", "Art/UI/coin.svg", 0, 60, 110, 110)
    ui.text(video.SceneObject, "Title", "5,000 free", 0, -30, 230, 44, 30)
    ui.button(video.SceneObject, "Watch", "Watch", 0, -100, 180, 70, palette.blue, watchVideo)
  end)
end

return shop
