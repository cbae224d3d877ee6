-- The game's start: the host calls Game.OnInitOK once the scripts are ready.
Game = {}

function Game.OnInitOK()
end

function Game.OnApplicationQuit()
end

function Game.OnApplicationFocus(hasFocus)
end
