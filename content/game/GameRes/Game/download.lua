-- Opens a theme, fetching its bundle first when it is not on the device: a popup with a progress bar
-- follows the download, and the theme opens once the bundle is in place.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local ui = require("Game.ui")
local palette = require("Game.palette")
local frame = require("Game.frame")
local popup = require("Game.popup")
local screens = require("Game.screens")

local download = {}
local assets = Host.AssetBundles.KilnBundleManager.Instance

local function needsDownload(theme)
  return theme.onDemand
    and (not assets:CheckAssetBundleExist(theme.bundle) or assets:CheckDynamicAssetBundleNeedToDownloadNew(theme.bundle))
end

local function fetch(theme, label)
  local crc = assets:GetCrcMapping():GetAssetBundleCRC(theme.bundle)
  local request = assets:BestHttpDownloadSmallDynamicAssetBundleAsync(theme.bundle, E.ContentHash.Zero, crc, false)
  local close = popup.open("Downloading", 640, 320, function(panel)
    ui.text(panel, "Name", theme.title, 0, 40, 560, 50, 32)
    local track = ui.panel(panel, "Track", 0, -50, 500, 44, palette.night)
    local _, barT = ui.node(track.SceneObject, "Bar", -250, 0, 0, 32)
    barT.Pivot = V2(0, 0.5)
    local bar = barT.SceneObject:AddComponent(typeof(E.Image))
    bar.Sprite = ui.sprite("Art/UI/button.svg")
    bar.Type = E.ImageType.Sliced
    bar.Color = palette.gold
    local percent = ui.text(panel, "Percent", "0%", 0, -110, 300, 40, 26, palette.dim)
    local job
    job = frame.add(function()
      request:Update()
      local p = request.isDone and 1 or request.progress
      barT.SizeDelta = V2(math.max(24, 500 * p), 32)
      percent.text = string.format("%d%%", math.floor(p * 100))
      if request.isDone then
        frame.remove(job)
        local failed = request.error and request.error ~= ""
        request:Dispose()
        popup.closeAll()
        if failed then
          popup.ask("Download", "The theme could not be fetched. Try again later.", "OK")
        else
          assets:SaveDynamicAssetBundleVersion(theme.bundle)
          label.text = theme.title
          screens.go("slot", theme)
        end
      end
    end)
  end)
  return close
end

function download.open(theme, label)
  if needsDownload(theme) then fetch(theme, label) else screens.go("slot", theme) end
end

return download
