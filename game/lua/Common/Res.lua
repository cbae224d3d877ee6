-- Loads assets through the host's resource manager and hands each one to the callback of its request.
-- Kept when a saved copy runs again, so the loads under way and the watchers carry on.
Res = Res or { pending = {}, nextId = 1, watchers = {} }

-- The host's event for an asset whose source file was saved in a hot-reload run (objects made from it are stale).
local SourceChanged = 7

function Res.Init(resources)
  Res.manager = resources
  resources.LoadResourceAsyncCallBack = Res.OnEvent
end

-- Asks for the asset at path; callback(asset) runs once it arrived (asset is nil when it could not load).
function Res.Load(path, callback)
  local id = Res.nextId
  Res.nextId = id + 1
  Res.pending[id] = callback
  Res.manager:LoadAsset(id, path, nil)
end

-- In a hot-reload run, watcher(path) runs for each loaded asset that changed in the source folder; loading
-- the path again gives the new one. Returns the watcher.
function Res.Watch(watcher)
  table.insert(Res.watchers, watcher)
  return watcher
end

function Res.OnEvent(code, id, asset)
  if code == SourceChanged then
    for _, watcher in ipairs(Res.watchers) do
      watcher(id)
    end
    return
  end
  if code ~= 2 then
    return
  end
  local callback = Res.pending[id]
  Res.pending[id] = nil
  if callback then
    callback(asset)
  end
end
