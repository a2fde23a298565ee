-- Small builders for the screens: every widget is a scene object with a UI rectangle under a parent.
-- Positions are in the canvas's units (a 1280x720 area that the scaler fits to the screen), from the
-- parent's centre unless anchors say otherwise.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local palette = require("Game.palette")
local ui = {}

local assets = Host.AssetBundles.KilnBundleManager.Instance
local sprites = {}

function ui.sprite(path)
  local cached = sprites[path]
  if cached then return cached end
  local request = assets:LoadAsset(path, typeof(E.Sprite))
  local sprite = request and request.asset
  if not sprite then error("no sprite at " .. path) end
  sprites[path] = sprite
  return sprite
end

-- Any other asset of the loaded bundles, such as a configuration asset.
function ui.asset(path, kind)
  local request = assets:LoadAsset(path, kind)
  local asset = request and request.asset
  if not asset then error("no asset at " .. path) end
  return asset
end

-- Drops cached art of a theme bundle before it is unloaded.
function ui.forget(prefix)
  for path in pairs(sprites) do
    if path:sub(1, #prefix) == prefix then sprites[path] = nil end
  end
end

-- The one camera of the game. It draws no sprites; canvases drawn into it take its post effects.
local camera
function ui.camera()
  if not camera then
    camera = E.SceneObject("GameCamera"):AddComponent(typeof(E.Camera))
    camera.BackgroundColor = E.Color.Black
  end
  return camera
end

-- A screen-sized canvas; with `underEffects` it is drawn into the game camera, so screen effects reach it.
function ui.canvas(name, order, underEffects)
  local root = E.SceneObject(name)
  local canvas = root:AddComponent(typeof(E.Canvas))
  canvas.SortingOrder = order or 0
  if underEffects then canvas.RenderCamera = ui.camera() end
  root:AddComponent(typeof(E.CanvasScaler))
  -- The adapter fits the 1280x720 layout: narrow screens keep the full width and gain height, wide ones
  -- keep the height and gain width.
  root:AddComponent(typeof(Host.Vorn.ResolutionAdapter))
  return root
end

function ui.node(parent, name, x, y, w, h)
  local o = E.SceneObject(name)
  local t = o:AddComponent(typeof(E.UiTransform))
  t:SetParent(parent.Transform, false)
  t.AnchoredPosition = V2(x or 0, y or 0)
  t.SizeDelta = V2(w or 0, h or 0)
  return o, t
end

-- Holds a widget laid out for the 1280x720 area to the screen's top or bottom edge, so on a taller screen
-- (4:3) it stays at that edge instead of floating towards the middle.
function ui.pin(o, edge)
  local t = o.Transform
  local a, shift = 0, 360
  if edge == "top" then a, shift = 1, -360 end
  t.AnchorMin = V2(0.5, a)
  t.AnchorMax = V2(0.5, a)
  t.AnchoredPosition = V2(t.AnchoredPosition.X, t.AnchoredPosition.Y + shift)
end

-- Fills the parent; `inset` shrinks every side.
function ui.fill(parent, name, inset)
  local o, t = ui.node(parent, name)
  t:Stretch()
  if inset then
    t.OffsetMin = V2(inset, inset)
    t.OffsetMax = V2(-inset, -inset)
  end
  return o, t
end

function ui.image(parent, name, path, x, y, w, h, color)
  local o = ui.node(parent, name, x, y, w, h)
  local image = o:AddComponent(typeof(E.Image))
  if path then image.Sprite = ui.sprite(path) end
  image.Color = color or palette.panel
  image.RaycastTarget = false
  return image
end

function ui.panel(parent, name, x, y, w, h, color)
  local image = ui.image(parent, name, "Art/UI/panel.svg", x, y, w, h, color)
  image.Type = E.ImageType.Sliced
  return image
end

function ui.text(parent, name, words, x, y, w, h, size, color, align)
  local o = ui.node(parent, name, x, y, w, h)
  local text = o:AddComponent(typeof(E.Text))
  text.text = words
  text.FontSize = size or 28
  text.Color = color or palette.text
  text.Alignment = align or E.TextAnchor.MiddleCenter
  text.RaycastTarget = false
  text.resizeTextForBestFit = true
  text.resizeTextMinSize = math.max(10, (size or 28) // 2)
  text.resizeTextMaxSize = size or 28
  return text
end

-- A tinted sliced button with a label; `onClick` also plays the click sound.
function ui.button(parent, name, label, x, y, w, h, color, onClick)
  local o = ui.node(parent, name, x, y, w, h)
  local face = o:AddComponent(typeof(E.Image))
  face.Sprite = ui.sprite("Art/UI/button.svg")
  face.Type = E.ImageType.Sliced
  face.Color = color or palette.blue
  local button = o:AddComponent(typeof(E.Button))
  local text = ui.text(o, "Label", label, 0, 4, w - 24, h - 16, math.floor(h * 0.42))
  button.onClick:AddListener(function()
    require("Game.sounds").play("click")
    onClick()
  end)
  return button, text
end

-- 1234567 -> "1,234,567".
function ui.format(n)
  local digits = string.format("%d", math.abs(n))
  local head = #digits % 3
  if head == 0 then head = 3 end
  local grouped = digits:sub(1, head) .. digits:sub(head + 1):gsub("(%d%d%d)", ",%1")
  return (n < 0 and "-" or "") .. grouped
end

return ui
