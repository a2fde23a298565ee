-- The entry module: the host calls the three frame functions defined here every frame.
-- Everything else of the game lives in GameMain and the modules under Game/.

local frame = require("Game.frame")

function Update(dt, unscaled)
  frame.update(dt)
end

function LateUpdate() end

function FixedUpdate(step) end
