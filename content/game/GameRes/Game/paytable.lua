-- The pay table: one row per gem with its pays for three, four and five of a kind, in the host's table
-- view. Each row is a copy of Art/UI/pay_row.prefab.json; where it stands in the list comes from its
-- animation state "scroll", which the view scrubs with the row's place (0 at the top of the list, 1 below
-- the bottom).

local E = Host.Engine
local ui = require("Game.ui")
local palette = require("Game.palette")
local popup = require("Game.popup")
local reels = require("Game.reels")

local paytable = {}

local VISIBLE = 4                  -- rows in view
local ROW = 1 / (VISIBLE + 1)      -- one row's share of the animated span, a row more than the view

function paytable.open(rules)
  if not rules then return end
  popup.open("Pays", 760, 600, function(panel)
    ui.text(panel, "Note", "Pays per line bet, from the leftmost reel", 0, 196, 640, 36, 24, palette.dim)
    local view = ui.node(panel, "Table", 0, -50, 680, 440)
    view:AddComponent(typeof(E.RectMask))
    view:AddComponent(typeof(E.Image)).Color = palette.clear   -- catches the drags
    local controller = view:AddComponent(typeof(Host.GlideScrollView.ScrollPositionController))
    controller.scrollSensitivity = VISIBLE                   -- a drag across the view moves a view's worth
    local list = view:AddComponent(typeof(Host.Vorn.UITableView))
    list.scrollPositionController = controller
    list.cellInterval = ROW
    list.cellOffset = ROW           -- the first row starts at the top
    list.StartDataCountOffset = 1 - VISIBLE   -- scrolling stops once the last row is in view
    list.cellContainer = view.Transform
    local row = ui.asset("Art/UI/pay_row.prefab.json", typeof(E.Template)):Instantiate(view.Transform)
    list.cellBase = row

    -- The best gems first: row i shows gem (count - i).
    local count = #reels.GEMS
    list.mOnUpdateCellContent = function(data, cell)
      local gem = count - data.cellIndex
      local t = cell.Transform
      t:Find("Gem"):GetComponent(typeof(E.Image)).Sprite = ui.sprite("Art/Gems/" .. reels.GEMS[gem] .. ".svg")
      local pays = rules.pays[gem - 1]
      for k = 1, 3 do
        t:Find("Pay" .. k):GetComponent(typeof(E.Text)).text = string.format("%d x  %d", k + 2, pays[k])
      end
      cell:GetComponent(typeof(E.Image)).Color = (gem % 2 == 0) and palette.panel or palette.dim
    end
    local rows = {}
    for i = 0, count - 1 do rows[#rows + 1] = Host.Vorn.TableViewCellData(i, 0) end
    list:UpdateData(rows, 0)
  end)
end

return paytable
