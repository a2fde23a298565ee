-- The win meter beside the reels: after a win, coins fly from the reels into a bar that counts the win in
-- bets, a coin a bet, ten to the top (a big win fills it at once). The flights and the filling are the
-- host's coin bar (Host.SlotGameEngine.CoinSlideBar); one flying coin is Art/UI/coin_flight.prefab.json,
-- whose animation carries the coin from the reels while the bar slides it to its place.

local E = Host.Engine
local V3 = Host.System.Numerics.Vector3
local ui = require("Game.ui")
local palette = require("Game.palette")
local sounds = require("Game.sounds")

local coinbar = {}
coinbar.__index = coinbar

local UNITS = 10
local LENGTH = 380

function coinbar.new(parent, x, y)
  local tube = ui.image(parent, "CoinBar", "Art/UI/coin_bar.svg", x, y, 56, LENGTH + 24)
  tube.Type = E.ImageType.Sliced
  local o = tube.SceneObject
  local area = ui.fill(o, "FillArea", 8)
  local fill = ui.image(area, "Fill", "Art/UI/coin_bar_fill.svg", 0, 0, 0, 0, palette.panel)
  fill.Type = E.ImageType.Sliced
  fill.Transform:Stretch()
  ui.text(o, "Top", "x" .. UNITS, 0, LENGTH / 2 + 30, 80, 32, 24, palette.gold)

  local slider = o:AddComponent(typeof(E.Slider))
  slider.direction = E.SliderDirection.BottomToTop
  slider.interactable = false
  slider.maxValue = UNITS
  slider.fillRect = fill.Transform

  -- The coins leave from the attach point's far end and slide along its width: turned a quarter, it runs
  -- up the bar, bottom to top.
  local flights, flightsT = ui.node(o, "Flights", 0, 0, LENGTH, 0)
  flightsT.LocalEulerAngles = V3(0, 0, 90)
  local bar = o:AddComponent(typeof(Host.SlotGameEngine.CoinSlideBar))
  bar.effectPrefab = ui.asset("Art/UI/coin_flight.prefab.json", typeof(E.Template))
  bar.effectAttachPoint = flights
  bar.moveDuration = 0.6

  local self = setmetatable({ bar = bar }, coinbar)
  slider.onValueChanged:AddListener(function(value)
    if value == 0 then return end
    sounds.play("coin")
    -- The last coin has landed once none waits and none is in the air.
    if bar.pending == 0 and bar.instanceList.Count == 0 then
      print(string.format("coin bar at %d of %d", value, UNITS))
    end
  end)
  return self
end

-- Empties the bar and sends a coin for each bet won (at least one for any win).
function coinbar:show(won, bet)
  self.bar:ResetValue()
  if won > 0 then self.bar:SetValue(math.max(1, won / bet)) end
end

return coinbar
