-- The notice shown while the server link is down: the host's notice dialog over every screen. Its button
-- tries again at once; the link also keeps trying by itself, and the notice goes once the link is back.

local ui = require("Game.ui")
local frame = require("Game.frame")
local notice = {}

local TEMPLATE = "UI/system_interface/prefab/UINoticeTip.prefab"
local LOST = { "Connection lost", "Reconnecting to the game server...\nYour coins and your spin are safe." }
local NEVER = { "Not connected", "The game server cannot be reached yet.\nTrying again..." }

local tip, root, down, onRetry, words

-- The dialog object is made for each outage, on its own canvas above the popups, and handed to the host.
local function dialog()
  if root then return tip end
  tip = Host.UINoticeTip.Instance
  root = ui.canvas("Notice", 200)
  local o = ui.asset(TEMPLATE, typeof(Host.Engine.Template)):Instantiate(root.Transform)
  o.Transform:Stretch()
  tip.UIGameObject = o
  return tip
end

local function ask()
  dialog():ShowOneButtonTip(words[1], words[2], "Retry", function()
    if onRetry then onRetry() end
    -- The dialog hides itself after this callback; it comes back next frame while the link is still down.
    frame.after(0, function() if down then ask() end end)
  end)
end

-- `retry` is called when the player asks to try again now; `lost` tells a dropped link from one never made.
function notice.show(retry, lost)
  onRetry = retry
  if down then return end
  down = true
  words = lost and LOST or NEVER
  ask()
end

-- The dialog goes with its canvas: a button left bound would hold this script state past a relaunch.
function notice.hide()
  if not down then return end
  down = false
  tip:HideTip()
  tip:Dispose()
  Host.Engine.EngineObject.Destroy(root)
  root = nil
end

function notice.isShowing() return down == true end

return notice
