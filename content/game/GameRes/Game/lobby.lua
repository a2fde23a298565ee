-- The lobby: the coin balance, a paged banner with dots, and a curved carousel of themes with an
-- advertisement card and a divider. The back key asks before quitting.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local V3 = Host.System.Numerics.Vector3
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

local function banner(root, screen)
  local holder = ui.panel(root, "Banner", 0, 180, 900, 140)
  local label = ui.text(holder.SceneObject, "Text", "", 0, 10, 820, 80, 40)
  local dots = {}
  for i = 1, #BANNERS do
    dots[i] = ui.image(holder.SceneObject, "Dot" .. i, "Art/UI/dot.svg", (i - (#BANNERS + 1) / 2) * 30, -48, 18, 18)
  end
  local page, elapsed = 0, 0
  local function show(p)
    page = (p - 1) % #BANNERS + 1
    label.text = BANNERS[page].text
    holder.Color = BANNERS[page].color
    for i, d in ipairs(dots) do d.Color = i == page and palette.gold or palette.dim end
  end
  show(1)
  screen.bannerJob = frame.add(function(dt)
    elapsed = elapsed + dt
    if elapsed >= 4 then elapsed = 0; show(page + 1) end
  end)
  screen.showBanner = show
end

local function card(parent, name, x, title, art, color, onClick)
  local o, t = ui.node(parent, name, x, 0, 240, 320)
  local face = o:AddComponent(typeof(E.Image))
  face.Sprite = ui.sprite(art)
  face.Color = color or palette.panel
  local button = o:AddComponent(typeof(E.Button))
  button.onClick:AddListener(function() require("Game.sounds").play("click"); onClick() end)
  local label = ui.text(o, "Title", title, 0, -110, 210, 60, 30, palette.cream)
  return t, label
end

-- Cards sit on a gentle arc: the further from the middle, the lower, smaller and more turned.
local function curve(cards, content)
  local scroll = content.AnchoredPosition.X
  for _, c in ipairs(cards) do
    local x = c.x + scroll
    local d = math.min(1, math.abs(x) / 700)
    c.t.LocalScale = V3(1 - 0.25 * d, 1 - 0.25 * d, 1)
    c.t.AnchoredPosition = V2(c.x, -70 * d * d)
    c.t.LocalRotation = Host.System.Numerics.Quaternion.CreateFromAxisAngle(V3(0, 0, 1), (x > 0 and -1 or 1) * 0.18 * d)
  end
end

local function carousel(root, screen)
  -- As wide as the screen: a wide screen shows more cards instead of cutting them off short of its edges.
  local view, viewT = ui.node(root, "Carousel", 0, -120, 0, 400)
  viewT.AnchorMin = V2(0, 0.5)
  viewT.AnchorMax = V2(1, 0.5)
  view:AddComponent(typeof(E.RectMask))
  local hit = view:AddComponent(typeof(E.Image))
  hit.Color = palette.clear
  local content, contentT = ui.node(view, "Content", 0, 0, 1440, 400)
  local scroll = view:AddComponent(typeof(E.ScrollView))
  scroll.content = contentT
  scroll.viewport = viewT
  scroll.horizontal = true
  scroll.vertical = false

  local cards = {}
  local function add(t) cards[#cards + 1] = { t = t, x = t.AnchoredPosition.X } end
  local ad = card(content, "Advert", -560, "Coins sale!", "Art/UI/panel.svg", palette.green, function()
    require("Game.shop").open()
  end)
  ui.image(ad.SceneObject, "Coin", "Art/UI/coin.svg", 0, 30, 150, 150)
  add(ad)
  local divider = ui.image(content, "Divider", "Art/UI/white.svg", -420, 0, 6, 260, palette.gold)
  local x = -280
  for _, theme in ipairs(themes) do
    local t, label = card(content, "Theme" .. theme.id, x, theme.title, "Art/UI/icon_" .. theme.id:lower() .. ".svg", nil, function()
      download.open(theme, screen.labels[theme.id])
    end)
    ui.image(t.SceneObject, "Gem", "Art/Gems/" .. theme.gem .. ".svg", 0, 35, 150, 150)
    screen.labels[theme.id] = label
    add(t)
    x = x + 280
  end
  -- The bonus games, each a card with its emblem.
  for _, game in ipairs({ { "Wheel", "Bonus Wheel", "Art/UI/wheel.svg" }, { "Ball", "Ball Drop", "Art/Gems/star.svg" } }) do
    local t = card(content, game[1], x, game[2], "Art/UI/icon_ember.svg", palette.violet, function()
      require("Game." .. (game[1] == "Wheel" and "wheel" or "balldrop")).open()
    end)
    ui.image(t.SceneObject, "Emblem", game[3], 0, 35, 160, 160)
    add(t)
    x = x + 280
  end
  -- Placed again only when the view reports a move: the vectors that place a card are new script objects,
  -- and placing every card in every frame left that much garbage in every frame.
  curve(cards, contentT)
  scroll.onValueChanged:AddListener(function() curve(cards, contentT) end)
end

function lobby.open()
  local root = ui.canvas("Lobby", 0)
  local bg = ui.image(root, "Background", "Themes/Aurora/background.svg", 0, 0, 0, 0)
  bg.Transform:Stretch()
  local screen = { labels = {} }
  topBar(root, screen)
  banner(root, screen)
  carousel(root, screen)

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
