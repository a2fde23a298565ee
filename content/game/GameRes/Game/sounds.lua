-- Plays the game's sounds by name and keeps the player's sound and music switches.
-- The names and clips are listed in Audio/sounds.asset.json.

local E = Host.Engine
local sounds = {}

function sounds.init()
  local audio = E.AudioManager.Instance
  local config = Host.AssetBundles.KilnBundleManager.Instance:LoadAsset("Audio/sounds.asset.json", typeof(E.AudioConfig))
  audio:AddConfig(config.asset)
  audio.SoundMuted = E.Settings.GetInt("setting_sound", 1) == 0
  audio.MusicEnabled = E.Settings.GetInt("setting_music", 1) == 1
  audio:Play("music")
end

function sounds.play(name)
  E.AudioManager.Instance:Play(name)
end

function sounds.soundOn() return E.Settings.GetInt("setting_sound", 1) == 1 end

function sounds.musicOn() return E.Settings.GetInt("setting_music", 1) == 1 end

function sounds.setSound(on)
  E.Settings.SetInt("setting_sound", on and 1 or 0)
  E.Settings.Save()
  E.AudioManager.Instance.SoundMuted = not on
end

function sounds.setMusic(on)
  E.Settings.SetInt("setting_music", on and 1 or 0)
  E.Settings.Save()
  E.AudioManager.Instance.MusicEnabled = on
end

return sounds
