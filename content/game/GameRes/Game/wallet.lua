-- The player's coins as the server last stated them, and the displays that roll towards that amount.
-- A display is the host's rolling number: each step towards the balance slides the changed digits in.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local frame = require("Game.frame")
local ui = require("Game.ui")
local wallet = { balance = 0, known = false, displays = {} }

local STEPS = 6
local STEP_SECONDS = 0.12

function wallet.set(amount)
  wallet.balance = amount
  wallet.known = true
  for _, d in ipairs(wallet.displays) do
    d.from = d.shown
    d.target = amount
    d.step = 0
  end
end

-- A rolling balance under `parent`, its left edge at x; it starts on the balance without a roll.
function wallet.show(parent, name, x, y)
  local template = ui.asset("Art/UI/balance.prefab.json", typeof(E.Template))
  local o = template:Instantiate(parent.Transform)
  o.Name = name
  o.Transform.AnchoredPosition = V2(x + 150, y)
  local number = o:GetComponent(typeof(Host.Vorn.JumpingNumberTextComponent))
  local d = { number = number, shown = wallet.balance, from = wallet.balance, target = wallet.balance, step = STEPS, wait = 0 }
  number:SetNumber(ui.format(d.shown), false)
  d.job = frame.add(function(dt)
    if d.step >= STEPS then return end
    d.wait = d.wait - dt
    if d.wait > 0 then return end
    d.wait = STEP_SECONDS
    d.step = d.step + 1
    local shown = d.from + (d.target - d.from) * d.step // STEPS
    if d.step >= STEPS then shown = d.target end
    if shown ~= d.shown then
      d.shown = shown
      number:SetNumber(ui.format(shown), true)
    end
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
