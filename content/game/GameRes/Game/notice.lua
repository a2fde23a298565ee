-- The notice shown while the server link is down; it goes away by itself once the link is back.

local ui = require("Game.ui")
local palette = require("Game.palette")
local notice = {}

local root

function notice.show()
  if root then return end
  root = ui.canvas("Notice", 200)
  local shade = ui.image(root, "Shade", "Art/UI/white.svg", 0, 0, 0, 0, palette.shade)
  shade.Transform:Stretch()
  shade.RaycastTarget = true
  local panel = ui.panel(root, "NoticePanel", 0, 0, 640, 300)
  ui.text(panel.SceneObject, "Title", "Connection lost", 0, 70, 560, 60, 40, palette.gold)
  ui.text(panel.SceneObject, "Message", "Reconnecting to the game server...\nYour spin is safe.", 0, -30, 560, 120, 28)
end

function notice.hide()
  if not root then return end
  Host.Engine.EngineObject.Destroy(root)
  root = nil
end

function notice.isShowing() return root ~= nil end

return notice
