-- Draws the paying lines over the reels as gold strokes through the symbols' centres, with the pay
-- beside the first reel, one line after another.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local V3 = Host.System.Numerics.Vector3
local ui = require("Game.ui")
local palette = require("Game.palette")
local frame = require("Game.frame")
local reels = require("Game.reels")

local winlines = {}
winlines.__index = winlines

local SHOW_SECONDS = 1.2

function winlines.new(parent, lines)
  local layer = ui.node(parent, "WinLines", 0, 0, 750, 420)
  return setmetatable({ layer = layer, lines = lines, parts = {} }, winlines)
end

function winlines:stroke(line)
  local parts = {}
  for reel = 1, 4 do
    local x1, y1 = reels.cell(reel, line[reel])
    local x2, y2 = reels.cell(reel + 1, line[reel + 1])
    local dx, dy = x2 - x1, y2 - y1
    local bar = ui.image(self.layer, "Stroke", "Art/UI/white.svg", (x1 + x2) / 2, (y1 + y2) / 2, math.sqrt(dx * dx + dy * dy) + 10, 10, palette.win)
    bar.Transform.LocalRotation = Host.System.Numerics.Quaternion.CreateFromAxisAngle(V3(0, 0, 1), math.atan(dy, dx))
    parts[#parts + 1] = bar.SceneObject
  end
  return parts
end

-- `wins` is the server's "line,count,pay;..." text.
function winlines:show(wins)
  self:clear()
  local list = {}
  for line, count, pay in wins:gmatch("(%d+),(%d+),(%d+)") do
    list[#list + 1] = { line = tonumber(line) + 1, count = tonumber(count), pay = tonumber(pay) }
  end
  if #list == 0 then return end
  local index, left = 0, 0
  self.job = frame.add(function(dt)
    left = left - dt
    if left > 0 then return end
    left = SHOW_SECONDS
    self:erase()
    index = index % #list + 1
    local win = list[index]
    self.parts = self:stroke(self.lines[win.line])
    local x, y = reels.cell(1, self.lines[win.line][1])
    local tag = ui.text(self.layer, "Pay", ui.format(win.pay), x, y - 52, 140, 36, 28, palette.win)
    self.parts[#self.parts + 1] = tag.SceneObject
  end)
end

function winlines:erase()
  for _, p in ipairs(self.parts) do E.EngineObject.Destroy(p) end
  self.parts = {}
end

function winlines:clear()
  if self.job then frame.remove(self.job); self.job = nil end
  self:erase()
end

return winlines
