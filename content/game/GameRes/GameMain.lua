-- Starts the game once the host has loaded the scripts: sounds, the server link, then the lobby.

local E = Host.Engine
local net = require("Game.net")
local sounds = require("Game.sounds")
local wallet = require("Game.wallet")
local popup = require("Game.popup")
local notice = require("Game.notice")
local screens = require("Game.screens")

GameMain = {}

function GameMain.Start()
  -- Every screen is laid out for landscape: a device held upright turns, rather than shrinking the layout.
  E.Screen.Orientation = E.ScreenOrientation.LandscapeLeft
  sounds.init()
  net.handlers[net.kinds.login] = function(body)
    local balance, rules = string.unpack(">i8s2", body)
    -- After a lost link the requests still unanswered go out again; their answers bring the balance.
    if not (net.waiting() and wallet.known) then wallet.set(balance) end
    print("logged in, balance " .. balance)
    screens.rules(rules)
  end
  net.onStatus = function(up)
    if up then notice.hide() else notice.show(net.retryNow, net.everConnected) end
  end
  require("Game.shop").init()
  require("Game.launchbonus").claim()
  net.connect()
  -- The launch screen stays alive for a relaunch; hidden, it cannot cover a screen drawn into the game camera.
  Host.AssetBundles.LaunchUI.instance:Dispose()
  screens.go("lobby")
end

function GameMain.OnClickEscape()
  -- The lost-link notice covers the screen and the popups under it: the back key answers what opens above
  -- it, and otherwise offers to leave, as the player may not wait for the link.
  if notice.isShowing() then
    if not popup.back(true) then require("Game.lobby").askToLeave() end
    return
  end
  if popup.back() then return end
  screens.back()
end

function GameMain.OnApplicationPause(paused) end

function GameMain.OnApplicationQuit()
  net.close()
end
