-- The player's coins as the server last stated them, and the displays that roll towards that amount.
-- A display is the host's rolling number: each step towards the balance slides the changed digits in.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local frame = require("Game.frame")
local ui = require("Game.ui")
local STEPS = 6
local STEP_SECONDS = 0.12
local STORED = "last_balance"

-- The balance the server stated last time, shown until it states one again; `known` waits for the server.
local stored = tonumber(E.Settings.GetString(STORED, ""))
local wallet = { balance = stored or 0, known = false, displays = {} }

function wallet.set(amount)
  wallet.balance = amount
  wallet.known = true
  E.Settings.SetString(STORED, string.format("%d", amount))
  for _, d in ipairs(wallet.displays) do
    if d.shown then
      d.from = d.shown
      d.target = amount
      d.step = 0
    else
      -- Nothing shown yet: the first balance stands at once rather than counting up from nothing.
      d.shown, d.from, d.target = amount, amount, amount
      d.number:SetNumber(ui.format(amount), false)
    end
  end
end

-- A rolling balance under `parent`, its left edge at x; it starts on the balance without a roll, or empty
-- while no balance has ever been stated.
function wallet.show(parent, name, x, y)
  local template = ui.asset("Art/UI/balance.prefab.json", typeof(E.Template))
  local o = template:Instantiate(parent.Transform)
  o.Name = name
  o.Transform.AnchoredPosition = V2(x + 150, y)
  local number = o:GetComponent(typeof(Host.Vorn.JumpingNumberTextComponent))
  local start = (wallet.known or stored) and wallet.balance or nil
  local d = { number = number, shown = start, from = start, target = start, step = STEPS, wait = 0 }
  number:SetNumber(start and ui.format(start) or "", false)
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
