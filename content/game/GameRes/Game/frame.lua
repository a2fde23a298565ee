-- Per-frame work of the scripts: modules add a function and remove it when their screen closes.
-- The list is walked over a copy-free index loop so removing during the walk skips nothing later.

local frame = { jobs = {} }

function frame.add(job)
  frame.jobs[#frame.jobs + 1] = job
  return job
end

function frame.remove(job)
  for i = #frame.jobs, 1, -1 do
    if frame.jobs[i] == job then table.remove(frame.jobs, i) end
  end
end

-- Runs once after `seconds`; returns a handle that `frame.remove` cancels.
function frame.after(seconds, fn)
  local left = seconds
  local job
  job = frame.add(function(dt)
    left = left - dt
    if left <= 0 then frame.remove(job); fn() end
  end)
  return job
end

function frame.update(dt)
  local jobs = frame.jobs
  local i = 1
  while i <= #jobs do
    local job = jobs[i]
    job(dt)
    if jobs[i] == job then i = i + 1 end
  end
end

return frame
