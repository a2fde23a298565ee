-- The pay table: one row per gem with its pays for three, four and five of a kind, in a scrolling list.

local E = Host.Engine
local ui = require("Game.ui")
local palette = require("Game.palette")
local popup = require("Game.popup")
local reels = require("Game.reels")

local paytable = {}

local ROW = 96

function paytable.open(rules)
  if not rules then return end
  popup.open("Pays", 760, 600, function(panel)
    ui.text(panel, "Note", "Pays per line bet, from the leftmost reel", 0, 220, 640, 36, 24, palette.dim)
    local view, viewT = ui.node(panel, "Table", 0, -50, 680, 440)
    view:AddComponent(typeof(E.RectMask))
    view:AddComponent(typeof(E.Image)).Color = palette.clear
    local count = #reels.GEMS
    local content, contentT = ui.node(view, "Content", 0, 0, 680, ROW * count)
    contentT.Pivot = Host.System.Numerics.Vector2(0.5, 1)
    contentT.AnchorMin = Host.System.Numerics.Vector2(0.5, 1)
    contentT.AnchorMax = Host.System.Numerics.Vector2(0.5, 1)
    local scroll = view:AddComponent(typeof(E.ScrollView))
    scroll.content = contentT
    scroll.viewport = viewT
    scroll.horizontal = false
    -- The best gems first.
    for i = count, 1, -1 do
      local y = -ROW / 2 - (count - i) * ROW
      local row = ui.panel(content, "Row" .. i, 0, y, 660, ROW - 8, (i % 2 == 0) and palette.panel or palette.dim)
      ui.image(row.SceneObject, "Gem", "Art/Gems/" .. reels.GEMS[i] .. ".svg", -270, 0, 76, 76)
      local pays = rules.pays[i - 1]
      for k = 1, 3 do
        ui.text(row.SceneObject, "Pay" .. k, string.format("%d x  %d", k + 2, pays[k]), -120 + k * 150, 0, 140, 50, 28, palette.cream)
      end
    end
  end)
end

return paytable
