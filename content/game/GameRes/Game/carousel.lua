-- The lobby's carousel of themes and bonus games, with an advertisement and a divider, in the host's
-- theme scroll view. Every cell is a copy of Art/UI/lobby_cell.prefab.json, with a sub-object for each
-- kind of entry; its place on the curve (across, lower, smaller and turned away from the middle) is its
-- animation state "scroll", which the view scrubs with the cell's place on a strip that runs a little
-- past both screen edges.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local ui = require("Game.ui")
local palette = require("Game.palette")
local themes = require("Game.themes")
local download = require("Game.download")

local carousel = {}

local THEME, ADVERT, DIVIDER = 0, 1, 2
local CARD = 280     -- between the centres of two cards, in canvas units
local MARGIN = 150   -- how far the strip runs past each edge: a card leaves the screen before it is dropped
local START = 2      -- the second theme in the middle, the first one left of it

local function entries()
  local list = { { kind = ADVERT }, { kind = DIVIDER } }
  for _, theme in ipairs(themes) do
    list[#list + 1] = { kind = THEME, title = theme.title, art = "Art/UI/icon_" .. theme.id:lower() .. ".svg",
      emblem = "Art/Gems/" .. theme.gem .. ".svg", open = function(label) download.open(theme, label) end }
  end
  -- The bonus games are theme cells with their own emblem.
  for _, game in ipairs({ { "wheel", "Bonus Wheel", "Art/UI/wheel.svg" }, { "balldrop", "Ball Drop", "Art/Gems/star.svg" } }) do
    list[#list + 1] = { kind = THEME, title = game[2], art = "Art/UI/icon_ember.svg", color = palette.violet,
      emblem = game[3], open = function() require("Game." .. game[1]).open() end }
  end
  return list
end

local function onClick(t, f)
  local button = t:GetComponent(typeof(E.Button))
  button.onClick:RemoveAllListeners()
  button.onClick:AddListener(function() require("Game.sounds").play("click"); f() end)
end

local function fill(entry, cell)
  cell.themeObjTrans.SceneObject:SetActive(entry.kind == THEME)
  cell.advertiseObjTrans.SceneObject:SetActive(entry.kind == ADVERT)
  cell.dividerObjTrans.SceneObject:SetActive(entry.kind == DIVIDER)
  if entry.kind == THEME then
    local t = cell.themeObjTrans
    local face = t:GetComponent(typeof(E.Image))
    face.Sprite = ui.sprite(entry.art)
    face.Color = entry.color or palette.panel
    t:Find("Emblem"):GetComponent(typeof(E.Image)).Sprite = ui.sprite(entry.emblem)
    local title = t:Find("Title"):GetComponent(typeof(E.Text))
    title.text = entry.title
    onClick(t, function() entry.open(title) end)
  elseif entry.kind == ADVERT then
    onClick(cell.advertiseObjTrans, function() require("Game.shop").open() end)
  end
end

function carousel.open(root)
  -- As wide as the screen: a wide screen shows more of the strip instead of cutting it off short of its edges.
  local hit = ui.image(root, "Carousel", nil, 0, -120, 0, 400, palette.clear)
  hit.RaycastTarget = true                                    -- catches the drags
  local viewT = hit.Transform
  viewT.AnchorMin = V2(0, 0.5)
  viewT.AnchorMax = V2(1, 0.5)
  local _, stripT = ui.fill(hit.SceneObject, "Strip")
  stripT.OffsetMin = V2(-MARGIN, 0)
  stripT.OffsetMax = V2(MARGIN, 0)
  local width = viewT.Rect.Width

  local controller = hit.SceneObject:AddComponent(typeof(Host.GlideScrollView.ScrollPositionController))
  controller.viewport = viewT
  controller.directionOfRecognize = Host.GlideScrollView.ScrollPositionController.ScrollDirection.Horizontal
  controller.scrollSensitivity = width / CARD                 -- the cards follow the finger
  local view = hit.SceneObject:AddComponent(typeof(Host.Marlspin.Lobby.ThemeScrollView))
  view.scrollPositionController = controller
  view.cellContainer = stripT
  view.cellBase = ui.asset("Art/UI/lobby_cell.prefab.json", typeof(E.Template)):Instantiate(stripT)
  -- Strip distances are fractions of the strip. The advertisement and each divider take half a card, so
  -- each shortens the scroll range by half an item: the range then ends with the last card in the
  -- middle, where every card comes to rest.
  local card = CARD / (width + 2 * MARGIN)
  view.cellInterval = card
  view.cellOffset = 0.5
  view.themeInterval = card
  view.advertiseInterval = card / 2
  view.dividerInterval = card / 2
  view.dividerOffset = 0
  view.startDataCountOffset = -0.5
  view.startLastItemOffset = 0
  view.startAddItemOffset = 0.5

  local list = entries()
  view.mOnUpdateCellContent = function(data, cell) fill(list[data.cellIndex + 1], cell) end
  local data = {}
  for i, entry in ipairs(list) do data[i] = Host.Marlspin.Lobby.ThemePanelCellData(i - 1, entry.kind) end
  view:UpdateData(data, START)
end

return carousel
