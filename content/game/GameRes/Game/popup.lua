-- Popups: a dimmed layer with a panel that scales in and out. They stack; the back key closes the top one,
-- and with none open the current screen decides (the lobby asks before quitting).

local E = Host.Engine
local V3 = Host.System.Numerics.Vector3
local ui = require("Game.ui")
local palette = require("Game.palette")
local sounds = require("Game.sounds")
local notice = require("Game.notice")
local popup = { stack = {} }

-- Popups opened while the lost-link notice shows go above it, where they can be seen and answered.
local LAYER, ABOVE_NOTICE = 100, 300

local Tweens = E.TweenExtensions

-- Opens a popup of the given size; `build(panel, close)` fills it. Returns the close function.
-- `underEffects` draws it into the game camera with the screen below it (see ui.canvas).
function popup.open(name, w, h, build, underEffects)
  local above = notice.isShowing()
  local root = ui.canvas("Popup" .. name, (above and ABOVE_NOTICE or LAYER) + #popup.stack, underEffects)
  local shade = ui.image(root, "Shade", "Art/UI/white.svg", 0, 0, 0, 0, palette.shade)
  shade.Transform:Stretch()
  shade.RaycastTarget = true
  local panel = ui.panel(root, name, 0, 0, w, h)
  panel.RaycastTarget = true
  local t = panel.Transform
  t.LocalScale = V3(0.6, 0.6, 1)
  Tweens.TweenScale(t, V3(1, 1, 1), 0.22):SetEase(E.Ease.OutBack)
  sounds.play("popup")

  local entry = { root = root, above = above }
  local function close()
    if entry.closed then return end
    entry.closed = true
    for i = #popup.stack, 1, -1 do
      if popup.stack[i] == entry then table.remove(popup.stack, i) end
    end
    Tweens.TweenScale(t, V3(0.6, 0.6, 1), 0.15):SetEase(E.Ease.InQuad):OnComplete(function()
      E.EngineObject.Destroy(root)
    end)
    if entry.onClosed then entry.onClosed() end
  end
  entry.close = close
  popup.stack[#popup.stack + 1] = entry
  ui.text(panel.SceneObject, "Title", name, 0, h / 2 - 48, w - 120, 56, 40, palette.gold)
  ui.button(panel.SceneObject, "Close", "X", w / 2 - 44, h / 2 - 44, 64, 64, palette.red, close)
  build(panel.SceneObject, close, entry)
  return close, entry
end

-- A message with one or two answers; `onYes` runs on the first.
function popup.ask(title, message, yes, no, onYes)
  return popup.open(title, 640, 360, function(panel, close)
    ui.text(panel, "Message", message, 0, 20, 560, 140, 30, palette.text)
    local x = no and -140 or 0
    ui.button(panel, "Yes", yes, x, -110, 240, 80, palette.green, function() close(); if onYes then onYes() end end)
    if no then ui.button(panel, "No", no, 140, -110, 240, 80, palette.blue, close) end
  end)
end

function popup.isOpen() return #popup.stack > 0 end

-- The back key: closes the top popup (with `aboveNotice`, only one shown above the notice); true when it did.
function popup.back(aboveNotice)
  local top = popup.stack[#popup.stack]
  if not top or (aboveNotice and not top.above) then return false end
  top.close()
  return true
end

function popup.closeAll()
  while popup.back() do end
end

return popup
