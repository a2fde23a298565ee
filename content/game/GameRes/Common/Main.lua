-- The entry module: binds the frame functions the host calls every frame.
function Update(dt, unscaled) end
function LateUpdate() end
function FixedUpdate(step) end
