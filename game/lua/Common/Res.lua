-- Loads assets through the host's resource manager and hands each one to the callback of its request.
Res = { pending = {}, nextId = 1 }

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

function Res.OnEvent(code, id, asset)
  if code ~= 2 then
    return
  end
  local callback = Res.pending[id]
  Res.pending[id] = nil
  if callback then
    callback(asset)
  end
end
