-- The lobby: the coin balance, a paged banner with dots, and a curved carousel of themes with an
-- advertisement card and a divider. The back key asks before quitting.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local ui = require("Game.ui")
local palette = require("Game.palette")
local frame = require("Game.frame")
local wallet = require("Game.wallet")
local popup = require("Game.popup")
local themes = require("Game.themes")
local download = require("Game.download")

local lobby = {}

local BANNERS = {
  { text = "Welcome to Quartz Haven!", color = palette.violet },
  { text = "Five lines, five reels, all gems", color = palette.blue },
  { text = "Free coins every video in the shop", color = palette.green },
}

local function topBar(root, screen)
  local bar = ui.panel(root, "TopBar", 0, 310, 1240, 90)
  ui.pin(bar, "top")
  ui.image(bar.SceneObject, "Coin", "Art/UI/coin.svg", -560, 0, 64, 64)
  screen.display = wallet.show(bar.SceneObject, "Balance", -520, 0)
  ui.text(bar.SceneObject, "Title", "Quartz Haven", 60, 0, 400, 64, 44, palette.gold)
  ui.button(bar.SceneObject, "Shop", "Shop", 395, 0, 150, 68, palette.green, function() require("Game.shop").open() end)
  ui.button(bar.SceneObject, "Settings", "Settings", 540, 0, 130, 68, palette.blue, function() require("Game.settings").open() end)
end

-- The banner is the host's page view over an endless list of pages, one per step, showing the messages
-- in turn; it pages on by itself and follows a swipe, and the dots below mark the message in view.
local FIRST_PAGE = 300 * #BANNERS   -- far from either end, so a swipe can go back as well as on

local function dotRow(view, y)
  local template = ui.image(view.SceneObject, "DotTemplate", "Art/UI/dot.svg", 0, 0, 18, 18, palette.dim)
  ui.image(template.SceneObject, "dot", "Art/UI/dot.svg", 0, 0, 18, 18, palette.gold)   -- the highlight
  template.SceneObject:SetActive(false)
  local row = ui.node(view.SceneObject, "Dots", 0, y, 0, 0)
  local dots = row:AddComponent(typeof(Host.Vorn.UIDots))
  dots.CellPrefab = template.SceneObject
  dots.MaxCellWithoutAdjust = 5
  dots:UpdateDotCount(#BANNERS)
  for i = 0, #BANNERS - 1 do
    dots.m_cellObjList[i].Transform.AnchoredPosition = V2((i - (#BANNERS - 1) / 2) * 30, 0)
  end
  return dots
end

local function banner(root, screen)
  local view = ui.image(root, "Banner", nil, 0, 180, 900, 140, palette.clear)
  view.RaycastTarget = true                                   -- catches the swipes
  view.SceneObject:AddComponent(typeof(E.RectMask))
  local _, pagesT = ui.node(view.SceneObject, "Pages")
  view.SceneObject:AddComponent(typeof(E.ScrollView)).content = pagesT
  local list = view.SceneObject:AddComponent(typeof(Host.Vorn.UILoopListView))
  list.arrangement = E.ListView.Arrangement.Horizontal
  list.DefaultItemSize = 900
  list.Snap = true
  local page = ui.panel(view.SceneObject, "Page", 0, 0, 900, 140)
  ui.text(page.SceneObject, "Text", "", 0, 10, 820, 80, 40)
  page.SceneObject:SetActive(false)
  list.Templates:Add(E.ListItemTemplate("page", page.SceneObject, 0))
  local dots = dotRow(view, -48)

  local pages = view.SceneObject:AddComponent(typeof(Host.Vorn.UIPageView))
  pages.PageCount = -1
  pages.PrefabName = "page"
  pages.mOnUpdateCellContent = function(item, index)
    local shown = BANNERS[index % #BANNERS + 1]
    item:GetComponent(typeof(E.Image)).Color = shown.color
    item.Transform:Find("Text"):GetComponent(typeof(E.Text)).text = shown.text
  end
  pages.mOnSnapNearestChanged = function(index) dots:UpdateIndex(index % #BANNERS) end
  pages:InitialPageView()
  pages:RefreshAllShownItemWithFirstIndex(FIRST_PAGE + 1)

  -- A swipe, or a finger resting on the banner, starts the wait for the next page again.
  local elapsed = 0
  local scroll = list.ScrollView
  screen.bannerJob = frame.add(function(dt)
    elapsed = scroll.Dragging and 0 or elapsed + dt
    if elapsed >= 4 then elapsed = 0; pages:MoveToNext() end
  end)
end

-- The carousel is the host's theme scroll view. Every cell is a copy of Art/UI/lobby_cell.prefab.json,
-- with a sub-object for each kind of entry; its place on the curve (across, lower, smaller and turned
-- away from the middle) is its animation state "scroll", which the view scrubs with the cell's place on
-- a strip that runs a little past both screen edges.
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

local function carousel(root)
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
  -- Strip distances are fractions of the strip. The advertisement and the divider take half a card each,
  -- so the range is half an item shorter for the one and for each of the other; a card comes to rest in
  -- the middle, and the scroll ends with the last card there.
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

function lobby.open()
  local root = ui.canvas("Lobby", 0)
  local bg = ui.image(root, "Background", "Themes/Aurora/background.svg", 0, 0, 0, 0)
  bg.Transform:Stretch()
  local screen = {}
  topBar(root, screen)
  banner(root, screen)
  carousel(root)

  function screen.close()
    frame.remove(screen.bannerJob)
    wallet.hide(screen.display)
    E.EngineObject.Destroy(root)
  end

  function screen.back()
    popup.ask("Leave?", "Leave Quartz Haven for now?", "Quit", "Stay", function()
      E.Application.Quit(0)
    end)
  end

  return screen
end

return lobby
