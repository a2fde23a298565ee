-- The ball drop: a ball falls among pegs into one of seven pockets. The server has picked the pocket; the
-- ball bounces freely at first and is drawn ever more firmly towards it as it falls, and the prize shows
-- only once the ball rests inside that pocket.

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

local GRAVITY = 981                              -- the physics world's pull, in these units
local POCKET_TOP = FLOOR + 70                    -- the tops of the pocket walls
local LOWEST_PEGS = TOP - 60 - (ROWS - 1) * ROW_GAP
local STEER_SPEED = 600                          -- the fastest sideways speed the pull asks for
local CARRY_TOP = LOWEST_PEGS + 25               -- the arc's height, between the two lowest rows
local CARRY_SECONDS = 0.6

local function clamp(x, lo, hi) return math.max(lo, math.min(hi, x)) end

-- The sideways speed the ball is drawn towards: enough to be over `target` by the time it has fallen to the
-- pockets, judged from its height and downward speed as if nothing were in its way.
local function steer(p, v, target)
  local height = math.max(p.Y - POCKET_TOP, 1)
  local down = math.max(-v.Y, 0)
  local left = (math.sqrt(down * down + 2 * GRAVITY * height) - down) / GRAVITY
  return clamp((target - p.X) / math.max(left, 0.08), -STEER_SPEED, STEER_SPEED)
end

-- Drops a ball towards pocket `prize`; `onLanded()` runs once it rests inside that pocket.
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
  local inside = width / 2 - 3 - 14
  local t = ball.Transform
  local job, still, slow, carry = nil, 0, 0, nil
  job = frame.add(function(dt)
    if dt <= 0 then return end
    if carry then
      -- Over the walls along an arc under the lowest pegs, then dropped into its pocket.
      carry.t = math.min(1, carry.t + dt / CARRY_SECONDS)
      local u, land = carry.t, FLOOR + 60
      local bend = 2 * CARRY_TOP - (carry.y + land) / 2
      local x = carry.x + (target - carry.x) * u
      local y = (1 - u) * (1 - u) * carry.y + 2 * u * (1 - u) * bend + u * u * land
      t.AnchoredPosition = V2(x, y)
      if carry.t >= 1 then
        carry = nil
        body.Simulated = true
        handle:SetVelocity(0, -60)
      end
      return
    end
    local p = t.AnchoredPosition
    local v = handle:GetVelocity()
    local off = target - p.X
    local home = p.Y < POCKET_TOP and math.abs(off) < inside + 3
    slow = (not home and math.abs(v.X) + math.abs(v.Y) < 25) and slow + dt or 0
    if slow > 0.3 and p.Y < POCKET_TOP then
      -- Rolled into a neighbour: lifted out and set into its own pocket.
      body.Simulated = false
      carry, slow = { t = 0, x = p.X, y = p.Y }, 0
    elseif slow > 0.3 then
      -- Balanced on a peg or a wall, or wedged between them: a small knock towards home.
      handle:SetVelocity(off > 0 and 80 or -80, 150)
      slow = 0
    elseif p.Y >= LOWEST_PEGS - 10 then
      -- Loose among the top pegs, so it bounces freely; firm by the lowest row, which it passes over its pocket.
      local fallen = clamp((TOP - p.Y) / (TOP - LOWEST_PEGS), 0, 1)
      local grip = math.min(1, (0.5 + 8 * fallen) * dt)
      handle:SetVelocity(v.X + (steer(p, v, target) - v.X) * grip, v.Y)
    elseif home then
      -- In its pocket: the sideways roll dies away towards the middle.
      handle:SetVelocity(v.X * (1 - math.min(1, 4 * dt)) + off * 3 * dt, v.Y)
    end
    still = (home and math.abs(v.Y) < 5 and math.abs(v.X) < 8) and still + dt or 0
    if still > 0.4 then
      frame.remove(job)
      body.Simulated = false
      onLanded()
    end
  end)
  return job, o
end

function balldrop.open()
  screens.withRules(function(rules)
    local prizes = rules.ball
    popup.open("Ball Drop", 760, 600, function(panel, close, entry)
      local width
      local result = ui.text(panel, "Result", "", 0, -270, 420, 40, 30, palette.win)
      local job, ball
      local button
      button = ui.button(panel, "Drop", "DROP", -270, 235, 150, 60, palette.green, function()
        if not width or button.interactable == false then return end
        button.interactable = false
        bonus.play("ball", function(prize, coins, balance)
          if ball then E.EngineObject.Destroy(ball) end
          result.text = ""
          job, ball = drop(panel, width, prize, function()
            job = nil
            wallet.set(balance)
            result.text = "You won " .. ui.format(coins) .. "!"
            sounds.play("win")
            button.interactable = true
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
