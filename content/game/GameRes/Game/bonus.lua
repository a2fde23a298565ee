-- The bonus games' one request: the server picks the prize and pays it; the game only shows how it came.
-- Plays are earned by spinning, and the server refuses a play when none is on hand.

local net = require("Game.net")
local popup = require("Game.popup")
local bonus = {}

-- The server's reasons are short lower-case phrases ("no bonus play left: spin to earn one"); shown alone,
-- each reads as a sentence.
local function sentence(reason)
  local text = reason:sub(1, 1):upper() .. reason:sub(2)
  return text:find("[.!?]$") and text or text .. "."
end

-- Asks for a play of `game` ("wheel" or "ball"); `onPrize(prize, coins, balance)` gets the server's pick,
-- `prize` counting from 1 in the order of the rules' row for that game.
function bonus.play(game, onPrize, onRefused)
  local id = net.newId(game)
  net.handlers[net.kinds.bonus] = function(body)
    local answered, prize, coins, balance = string.unpack(">s2i8i8i8", body)
    if answered == id then onPrize(prize, coins, balance) end
  end
  net.request(net.kinds.bonus, id, string.pack(">s2s2", id, game), function(reason)
    popup.ask("Bonus", sentence(reason), "OK")
    if onRefused then onRefused() end
  end)
end

function bonus.stop()
  net.handlers[net.kinds.bonus] = nil
end

return bonus
