-- The ball drop: a ball falls among pegs into one of seven pockets. The server has picked the pocket; the
-- ball bounces freely at first and is drawn gently towards it as it falls, so the physics tell the pick.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local ui = require("Game.ui")
local palette = require("Game.palette")
local frame = require("Game.frame")
local popup = require("Game.popup")
local screens = require("Game.screens")
local wallet = require("Game.wallet")
local sounds = require("Game.sounds")
local bonus = require("Game.bonus")
local balldrop = {}

local LEFT, RIGHT, FLOOR, TOP = -300, 300, -205, 200
local ROWS, ROW_GAP, PEG_GAP = 6, 50, 86

local function solid(parent, name, x, y, w, h, color)
  local image = ui.image(parent, name, "Art/UI/white.svg", x, y, w, h, color or palette.gold)
  image.SceneObject:AddComponent(typeof(E.BoxCollider2D)).Size = V2(w, h)
  return image
end

local function board(panel, prizes)
  for row = 0, ROWS - 1 do
    local y = TOP - 60 - row * ROW_GAP
    local shift = (row % 2 == 0) and 0 or PEG_GAP / 2
    for x = LEFT + 40 + shift, RIGHT - 30, PEG_GAP do
      local peg = ui.image(panel, "Peg", "Art/UI/dot.svg", x, y, 16, 16, palette.cream)
      local c = peg.SceneObject:AddComponent(typeof(E.CircleCollider2D))
      c.Radius = 8
      c.Restitution = 0.5
    end
  end
  local width = (RIGHT - LEFT) / #prizes
  for i = 0, #prizes do
    solid(panel, "Wall", LEFT + i * width, FLOOR + 35, 6, 70)
  end
  for i, coins in ipairs(prizes) do
    ui.text(panel, "Pocket" .. i, ui.format(coins), LEFT + (i - 0.5) * width, FLOOR - 25, width - 4, 30, 22, palette.win)
  end
  solid(panel, "Floor", 0, FLOOR, RIGHT - LEFT + 6, 6)
  solid(panel, "LeftSide", LEFT - 3, 0, 6, 420, palette.clear)
  solid(panel, "RightSide", RIGHT + 3, 0, 6, 420, palette.clear)
  return width
end

local function drop(panel, width, prize, onLanded)
  local ball = ui.image(panel, "Ball", "Art/UI/dot.svg", (math.random() - 0.5) * 60, TOP, 28, 28, palette.red)
  local o = ball.SceneObject
  local body = o:AddComponent(typeof(E.Rigidbody2D))
  local shape = o:AddComponent(typeof(E.CircleCollider2D))
  shape.Radius = 14
  shape.Restitution = 0.35
  local handle = o:AddComponent(typeof(Host.PachinkoBall))
  handle.OnColliderEnter = function() sounds.play("reel_stop") end
  local target = LEFT + (prize - 0.5) * width
  local t = ball.Transform
  local job, still = nil, 0
  job = frame.add(function(dt)
    local p = t.AnchoredPosition
    local v = handle:GetVelocity()
    -- The pull grows as the ball falls, and below the pegs it steers outright.
    local fallen = math.max(0, math.min(1, (TOP - p.Y) / (TOP - FLOOR)))
    local pull = (p.Y < FLOOR + 90) and 8 or 3 * fallen * fallen
    handle:SetVelocity(v.X + (target - p.X) * pull * dt, v.Y)
    still = (math.abs(v.Y) < 5 and p.Y < FLOOR + 40) and still + dt or 0
    if still > 0.4 then
      frame.remove(job)
      body.Simulated = false
      onLanded()
    end
  end)
  return job
end

function balldrop.open()
  screens.withRules(function(rules)
    local prizes = rules.ball
    popup.open("Ball Drop", 760, 600, function(panel, close, entry)
      local width
      local result = ui.text(panel, "Result", "", 0, -270, 420, 40, 30, palette.win)
      local job
      local button
      button = ui.button(panel, "Drop", "DROP", -270, 235, 150, 60, palette.green, function()
        if not width or button.interactable == false then return end
        button.interactable = false
        bonus.play("ball", function(prize, coins, balance)
          job = drop(panel, width, prize, function()
            wallet.set(balance)
            result.text = "You won " .. ui.format(coins) .. "!"
            sounds.play("win")
            print(string.format("ball landed: pocket %d, won %d, balance %d", prize, coins, balance))
          end)
        end, function() button.interactable = true end)
      end)
      -- The pegs go in once the panel has scaled in, so their bodies take its final size.
      local build = frame.after(0.3, function() width = board(panel, prizes) end)
      entry.onClosed = function()
        frame.remove(build)
        if job then frame.remove(job) end
        bonus.stop()
      end
    end)
  end)
end

return balldrop
