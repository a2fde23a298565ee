-- The bonus wheel: eight prizes round a wheel that turns onto the one the server picked.

local E = Host.Engine
local V3 = Host.System.Numerics.Vector3
local ui = require("Game.ui")
local palette = require("Game.palette")
local popup = require("Game.popup")
local screens = require("Game.screens")
local wallet = require("Game.wallet")
local sounds = require("Game.sounds")
local bonus = require("Game.bonus")
local wheel = {}

local RADIUS = 150

function wheel.open()
  screens.withRules(function(rules)
    local prizes = rules.wheel
    popup.open("Bonus Wheel", 760, 640, function(panel, close, entry)
      local face = ui.image(panel, "Wheel", "Art/UI/wheel.svg", 0, -10, 440, 440, palette.panel)
      local turning = face.SceneObject:AddComponent(typeof(Host.Vorn.BonusWheel))
      turning.prizeCount = #prizes
      turning.round = 4
      turning.duration = 4
      turning.animationCurves:Add(E.Curve.EaseInOut(0, 0, 1, 1))
      -- Prize k sits (k - 1) steps anticlockwise from the pointer, where the wheel's rest angle brings it.
      local step = 360 / #prizes
      for k, coins in ipairs(prizes) do
        local a = math.rad(90 + (k - 1) * step)
        local label = ui.text(face.SceneObject, "Prize" .. k, ui.format(coins), RADIUS * math.cos(a), RADIUS * math.sin(a), 110, 40, 28, palette.cream)
        label.Transform.LocalEulerAngles = V3(0, 0, (k - 1) * step)
      end
      -- Below the title, its tip on the wheel's rim.
      ui.image(panel, "Pointer", "Art/UI/pointer.svg", 0, 212, 48, 56, palette.panel)
      local result = ui.text(panel, "Result", "", 0, -275, 600, 50, 36, palette.win)
      local button, won
      -- One listener for every play: each spin's prize waits in `won` until the wheel stops.
      turning.onReelStop:AddListener(function()
        if not won then return end
        local prize, coins, balance = table.unpack(won)
        won = nil
        wallet.set(balance)
        result.text = "You won " .. ui.format(coins) .. "!"
        sounds.play("win")
        button.interactable = true
        print(string.format("wheel stopped: prize %d, won %d, balance %d", prize, coins, balance))
      end)
      button = ui.button(panel, "Turn", "SPIN", 260, -262, 170, 72, palette.green, function()
        if turning.IsSpinning or button.interactable == false then return end
        button.interactable = false
        bonus.play("wheel", function(prize, coins, balance)
          sounds.play("spin")
          result.text = ""
          won = { prize, coins, balance }
          turning:StartSpin(prize)
        end, function() button.interactable = true end)
      end)
      entry.onClosed = bonus.stop
    end)
  end)
end

return wheel
