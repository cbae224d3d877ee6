-- Entry script: the framework runs this file and calls Main() before the game starts.
function Main()
end
