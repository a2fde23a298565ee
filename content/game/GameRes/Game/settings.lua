-- Settings: sound and music switches, help, and a relaunch that rebuilds the scripts from the newest
-- content, so a published change shows without leaving the program.

local E = Host.Engine
local ui = require("Game.ui")
local palette = require("Game.palette")
local popup = require("Game.popup")
local sounds = require("Game.sounds")
local net = require("Game.net")

local settings = {}

local function switch(panel, name, label, y, get, set)
  ui.text(panel, name .. "Label", label, -120, y, 300, 60, 34, palette.cream, E.TextAnchor.MiddleLeft)
  local button, text
  button, text = ui.button(panel, name, get() and "On" or "Off", 170, y, 160, 70, get() and palette.green or palette.off, function()
    set(not get())
    text.text = get() and "On" or "Off"
    button.SceneObject:GetComponent(typeof(E.Image)).Color = get() and palette.green or palette.off
  end)
end

local function help()
  popup.open("Help", 860, 340, function(panel)
    ui.text(panel, "Text",
      "Pick a bet and press SPIN.\nThree or more equal gems on a line pay, from the left.\n" ..
      "Five lines: the three rows, a V and an upturned V.\nOut of coins? The shop has more.",
      0, -25, 780, 200, 27, palette.text, E.TextAnchor.MiddleLeft)
  end)
end

-- The host reruns the launch's second half: loading screen, update check, then a fresh script state.
local function relaunch()
  popup.closeAll()
  net.close()
  require("Game.screens").closeAll()
  E.SceneObject("Relaunch"):AddComponent(typeof(Host.Relaunch))
end

function settings.open()
  popup.open("Settings", 640, 560, function(panel)
    switch(panel, "Sound", "Sound", 130, sounds.soundOn, sounds.setSound)
    switch(panel, "Music", "Music", 40, sounds.musicOn, sounds.setMusic)
    ui.button(panel, "Help", "Help", -130, -120, 220, 76, palette.blue, help)
    ui.button(panel, "Relaunch", "Relaunch", 130, -120, 220, 76, palette.violet, relaunch)
    ui.text(panel, "Version", "Quartz Haven " .. E.Application.Version, 0, -220, 500, 36, 22, palette.dim)
  end)
end

return settings
