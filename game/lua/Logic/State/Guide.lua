-- How far the first-start guide got, so a player who quits halfway resumes where they were.
local State = require "Logic/State"

local Guide = {}

local function Section()
  return State.Define {
    name = "Guide",
    version = 1,
    defaults = { step = 0, done = false },
  }
end

function Guide.Step()
  return Section().data.step
end

function Guide.IsDone()
  return Section().data.done
end

function Guide.SetStep(step)
  Section().data.step = step
  State.Save("Guide")
end

function Guide.Finish()
  Section().data.done = true
  State.Save("Guide")
end

return Guide
