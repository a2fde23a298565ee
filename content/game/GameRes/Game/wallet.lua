-- The player's coins as the server last stated them, and the displays that roll towards that amount.

local frame = require("Game.frame")
local ui = require("Game.ui")
local wallet = { balance = 0, known = false, displays = {} }

local ROLL_SECONDS = 0.8

function wallet.set(amount)
  wallet.balance = amount
  wallet.known = true
  for _, d in ipairs(wallet.displays) do d.target = amount end
end

-- A text that rolls to the balance; `instant` skips the roll the first time it is shown.
function wallet.show(text)
  local d = { text = text, shown = wallet.balance, target = wallet.balance }
  text.text = ui.format(d.shown)
  d.job = frame.add(function(dt)
    if d.shown == d.target then return end
    local step = math.max(1, math.ceil(math.abs(d.target - d.shown) * math.min(1, dt / ROLL_SECONDS * 4)))
    if d.shown < d.target then d.shown = math.min(d.target, d.shown + step) else d.shown = math.max(d.target, d.shown - step) end
    d.text.text = ui.format(d.shown)
  end)
  wallet.displays[#wallet.displays + 1] = d
  return d
end

function wallet.hide(d)
  frame.remove(d.job)
  for i = #wallet.displays, 1, -1 do
    if wallet.displays[i] == d then table.remove(wallet.displays, i) end
  end
end

return wallet
