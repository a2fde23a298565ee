-- A slot theme: five reels, a bet, the spin button, win lines, the coin meter and the big win. The same
-- script serves every theme; only the art folder differs.

local E = Host.Engine
local V2 = Host.System.Numerics.Vector2
local V3 = Host.System.Numerics.Vector3
local ui = require("Game.ui")
local palette = require("Game.palette")
local frame = require("Game.frame")
local net = require("Game.net")
local wallet = require("Game.wallet")
local popup = require("Game.popup")
local sounds = require("Game.sounds")
local screens = require("Game.screens")
local reels = require("Game.reels")
local winlines = require("Game.winlines")
local coinbar = require("Game.coinbar")

local slot = {}

local BIG_WIN_TIMES = 10

local function bottomBar(root, screen, rules)
  local bar = ui.panel(root, "BottomBar", 0, -302, 1220, 100)
  ui.pin(bar, "bottom")
  local b = bar.SceneObject
  ui.text(b, "BetLabel", "BET", -450, 22, 120, 36, 24, palette.dim)
  screen.betText = ui.text(b, "Bet", "", -450, -14, 140, 48, 36, palette.cream)
  ui.button(b, "BetDown", "-", -545, 0, 72, 72, palette.violet, function() screen.changeBet(-1) end)
  ui.button(b, "BetUp", "+", -345, 0, 72, 72, palette.violet, function() screen.changeBet(1) end)
  ui.text(b, "WinLabel", "WIN", 0, 22, 160, 36, 24, palette.dim)
  screen.winText = ui.text(b, "Win", "0", 0, -14, 360, 48, 40, palette.win)
  screen.spinButton = ui.button(b, "Spin", "SPIN", 490, 0, 210, 84, palette.green, function() screen.spin() end)
end

local function topBar(root, screen, theme)
  local bar = ui.panel(root, "TopBar", 0, 308, 1220, 84)
  ui.pin(bar, "top")
  local b = bar.SceneObject
  ui.button(b, "Lobby", "Lobby", -525, 0, 140, 64, palette.blue, function() screen.leave() end)
  ui.image(b, "Coin", "Art/UI/coin.svg", -380, 0, 60, 60)
  screen.display = wallet.show(b, "Balance", -350, 0)
  ui.text(b, "Title", theme.title, 170, 0, 360, 60, 40, palette.gold)
  ui.button(b, "PayTable", "Pays", 405, 0, 120, 64, palette.violet, function() require("Game.paytable").open(screens.rulesData) end)
  ui.button(b, "Shop", "Shop", 540, 0, 120, 64, palette.green, function() require("Game.shop").open() end)
end

-- The screen cracks under the big win for a moment and mends itself.
local function crackScreen()
  local camera = ui.camera()
  local cracks = camera.SceneObject:GetComponent(typeof(Host.EffectScreenBroken))
  if not cracks then
    cracks = camera.SceneObject:AddComponent(typeof(Host.EffectScreenBroken))
    cracks.holdTime = 1200
  end
  cracks.Enabled = false
  cracks.Enabled = true
end

local function bigWin(amount)
  sounds.play("big_win")
  crackScreen()
  popup.open("BIG WIN", 760, 560, function(panel, close)
    -- The gems circle the star: a skeleton of our own in Art/Gems/big_win.asset.json.
    local gems = ui.node(panel, "Celebration", 0, 30, 0, 0)
    gems.Transform.LocalScale = V3(0.7, 0.7, 1)
    local skeleton = gems:AddComponent(typeof(E.SkeletonGraphicMultiObject))
    skeleton.skeletonDataAsset = ui.asset("Art/Gems/big_win.asset.json", typeof(E.SkeletonData))
    skeleton.startingAnimation = "celebrate"
    skeleton:Initialize(true)
    local total = ui.text(panel, "Amount", "0", 0, -200, 600, 80, 64, palette.win)
    local shown = 0
    local job
    job = frame.add(function(dt)
      shown = math.min(amount, shown + math.max(1, math.ceil(amount * dt / 1.5)))
      total.text = ui.format(shown)
      if shown == amount then frame.remove(job) end
    end)
    frame.after(4, close)
  end, true)
end

function slot.open(theme)
  local root = ui.canvas("Slot" .. theme.id, 0, true)
  local bg = ui.image(root, "Background", theme.folder .. "/background.svg", 0, 0, 0, 0)
  bg.Transform:Stretch()
  local screen = { bet = 1, busy = false }

  local frameArt = ui.image(root, "Frame", theme.folder .. "/frame.svg", 0, 5, 810, 480)
  frameArt.Type = E.ImageType.Sliced
  local board = ui.node(root, "Board", 0, 5, 750, 420)
  screen.meter = coinbar.new(root, 520, 5)

  topBar(root, screen, theme)
  function screen.changeBet(step)
    if screen.busy then return end
    local bets = screen.rules.bets
    screen.bet = math.max(1, math.min(#bets, screen.bet + step))
    screen.betText.text = ui.format(bets[screen.bet])
  end

  function screen.spin()
    if screen.busy or not screen.reels then return end
    local bet = screen.rules.bets[screen.bet]
    if wallet.balance < bet then
      popup.ask("Out of coins", "Top up in the shop to keep spinning.", "Shop", "Later", function() require("Game.shop").open() end)
      return
    end
    screen.busy = true
    screen.lines:clear()
    screen.winText.text = "0"
    wallet.set(wallet.balance - bet)
    screen.reels:start()
    local id = net.newId("spin")
    net.handlers[net.kinds.spin] = function(body)
      local _, won, balance, stops, wins = string.unpack(">s2i8i8s2s2", body)
      local list = {}
      for c in stops:gmatch("%d") do list[#list + 1] = tonumber(c) end
      screen.reels:stop(list, function() screen.settle(won, balance, wins, bet) end)
    end
    net.request(net.kinds.spin, id, string.pack(">s2i8", id, bet), function(reason)
      wallet.set(wallet.balance + bet)
      screen.reels:stop({ 0, 0, 0, 0, 0 }, function() screen.busy = false end)
      popup.ask("Spin", "The spin was refused: " .. reason, "OK")
    end)
  end

  function screen.settle(won, balance, wins, bet)
    screen.busy = false
    wallet.set(balance)
    screen.winText.text = ui.format(won)
    screen.meter:show(won, bet)
    if won > 0 then
      screen.lines:show(wins)
      if won >= BIG_WIN_TIMES * bet then bigWin(won) else sounds.play("win") end
    end
    print(string.format("spin settled: won %d, balance %d", won, balance))
  end

  function screen.leave()
    if screen.busy then return end
    screens.go("lobby")
  end

  function screen.back() screen.leave() end

  function screen.close()
    screen.closed = true
    if screen.lines then screen.lines:clear() end
    net.handlers[net.kinds.spin] = nil
    wallet.hide(screen.display)
    E.EngineObject.Destroy(root)
  end

  -- Built last: the rules may be here already, and the handlers above must exist when they are.
  screens.withRules(function(rules)
    if screen.closed then return end
    screen.rules = rules
    screen.reels = reels.new(board, rules.strips)
    screen.lines = winlines.new(board, rules.lines)
    bottomBar(root, screen, rules)
    screen.changeBet(0)
  end)

  return screen
end

return slot
