-- The lobby: the coin balance, a paged banner with dots, and a curved carousel of themes with an
-- advertisement card and a divider. The back key asks before quitting.

local E = Host.Engine
local ui = require("Game.ui")
local palette = require("Game.palette")
local wallet = require("Game.wallet")
local popup = require("Game.popup")
local banner = require("Game.banner")
local carousel = require("Game.carousel")

local lobby = {}

local function topBar(root, screen)
  local bar = ui.panel(root, "TopBar", 0, 310, 1240, 90)
  ui.pin(bar, "top")
  ui.image(bar.SceneObject, "Coin", "Art/UI/coin.svg", -560, 0, 64, 64)
  screen.display = wallet.show(bar.SceneObject, "Balance", -520, 0)
  ui.text(bar.SceneObject, "Title", "Quartz Haven", 60, 0, 400, 64, 44, palette.gold)
  ui.button(bar.SceneObject, "Shop", "Shop", 355, 0, 150, 68, palette.green, function() require("Game.shop").open() end)
  ui.button(bar.SceneObject, "Settings", "Settings", 530, 0, 165, 68, palette.blue, function() require("Game.settings").open() end)
end

function lobby.askToLeave()
  popup.ask("Leave?", "Leave Quartz Haven for now?", "Quit", "Stay", function()
    E.Application.Quit(0)
  end)
end

function lobby.open()
  local root = ui.canvas("Lobby", 0)
  local bg = ui.image(root, "Background", "Themes/Aurora/background.svg", 0, 0, 0, 0)
  bg.Transform:Stretch()
  local screen = {}
  topBar(root, screen)
  screen.stopBanner = banner.open(root)
  carousel.open(root)

  function screen.close()
    screen.stopBanner()
    wallet.hide(screen.display)
    E.EngineObject.Destroy(root)
  end

  screen.back = lobby.askToLeave

  return screen
end

return lobby
