-- Entry script: the framework runs this file and calls Main() before the game starts.
function Main()
  -- The host hands over through Game.OnInitOK (Logic/Game.lua); nothing needs to run earlier.
end
