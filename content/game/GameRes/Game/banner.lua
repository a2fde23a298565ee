-- The lobby's banner: the host's page view over an endless list of pages that show the messages in turn.
-- It pages on by itself every few seconds and follows a swipe; the host's dots below mark the message in
-- view. `banner.open` returns the function that stops the paging.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local ui = require("Game.ui")
local palette = require("Game.palette")
local frame = require("Game.frame")

local banner = {}

local BANNERS = {
  { text = "Welcome to Quartz Haven!", color = palette.violet },
  { text = "Five lines, five reels, all gems", color = palette.blue },
  { text = "Free coins every video in the shop", color = palette.green },
}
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

function banner.open(root)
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
  pages:RefreshAllShownItemWithFirstIndex(FIRST_PAGE + 1)   -- shows the page before the one named

  -- A swipe starts the wait for the next page again.
  local elapsed = 0
  local scroll = list.ScrollView
  local job = frame.add(function(dt)
    elapsed = scroll.Dragging and 0 or elapsed + dt
    if elapsed >= 4 then elapsed = 0; pages:MoveToNext() end
  end)
  return function() frame.remove(job) end
end

return banner
