GameMain = {}

function GameMain.Start()
  print("Quartz Haven: the game has started")
end
