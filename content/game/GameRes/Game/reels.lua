-- Five reel strips on the host's reel spinner, each in a masked window of three rows. A spin starts
-- them together; the stops arrive from the server and land one reel after another with a bounce.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local ui = require("Game.ui")
local frame = require("Game.frame")
local sounds = require("Game.sounds")

local reels = {}
reels.__index = reels

local WIDTH, HEIGHT, SYMBOL = 150, 420, 130
local PITCH = SYMBOL + (HEIGHT - 3 * SYMBOL) / 2
reels.WIDTH, reels.PITCH = WIDTH, PITCH
local GAP = 0.28

local GEMS = { "ruby", "sapphire", "emerald", "topaz", "amethyst", "diamond", "star" }
reels.GEMS = GEMS

function reels.gemSprite(id) return ui.sprite("Art/Gems/" .. GEMS[id + 1] .. ".svg") end

function reels.new(parent, strips)
  local self = setmetatable({ spinners = {}, strips = strips, stopped = 0 }, reels)
  for i = 1, 5 do
    local window = ui.node(parent, "Reel" .. i, (i - 3) * WIDTH, 0, WIDTH - 6, HEIGHT)
    window:AddComponent(typeof(E.RectMask))
    local strip = ui.node(window, "Strip", 0, -PITCH, 0, 0)
    local template = ui.image(strip, "Symbol", nil, 0, 0, SYMBOL, SYMBOL)
    template.PreserveAspect = true
    local spinner = strip:AddComponent(typeof(Host.CommonReel))
    for id = 0, #GEMS - 1 do spinner.config.Sprites:Add(reels.gemSprite(id)) end
    spinner.config.startSpeed = 4
    spinner.config.acc_start = 40
    spinner.config.uniformSpeed = 16
    spinner.config.minSpeed = 3
    spinner.config.start_middle_index = (i * 3) % 10
    spinner:Init(HEIGHT, strips[i], 0, function() self:landed(i) end)
    self.spinners[i] = spinner
  end
  return self
end

function reels:spinning()
  for _, s in ipairs(self.spinners) do if s.isSpinning then return true end end
  return false
end

function reels:start()
  self.stopped = 0
  for _, s in ipairs(self.spinners) do s:StartSpin() end
  sounds.play("spin")
end

-- Stops reel after reel; `done` runs once the last one has bounced to rest.
function reels:stop(stops, done)
  self.done = done
  for i, s in ipairs(self.spinners) do
    frame.after(0.35 + GAP * (i - 1), function() s:StopSpin(stops[i]) end)
  end
end

function reels:landed(i)
  sounds.play("reel_stop")
  self.stopped = self.stopped + 1
  if self.stopped == #self.spinners and self.done then
    local done = self.done
    self.done = nil
    done()
  end
end

-- The centre of a cell relative to the reels' parent; row 0 is the top.
function reels.cell(reel, row)
  return (reel - 3) * WIDTH, (1 - row) * PITCH
end

return reels
