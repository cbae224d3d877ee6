using com.pelk.plugin.res.loader.editor;
using PetHost.Engine.Core;
using PetHost.Engine.Serialization;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>Rebuilding open panels from a changed template, for hot reload in runs from the game's source folder.</summary>
public sealed partial class PanelManager
{
    // Only kept in runs from the source folder: each holds its creation function, which a rebuild calls again.
    private readonly List<BuiltPanel> rebuildable = [];

    /// <summary>
    /// Builds every open panel made from <paramref name="name"/> (as given to <see cref="CreatePanel"/>, case ignored)
    /// again from its template as it is now, in place: same name, parent, sibling place and active state, a new
    /// <see cref="LuaBehaviour"/>, and the function that received the old panel is called with the new one, so the
    /// scripts bind it as on a first open. The old panel is destroyed only once the new template has arrived; when it
    /// does not load, the old panel stays.
    /// </summary>
    internal void RebuildPanels(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ForgetClosedPanels();
        if (GetManager<ResourceManager>(ManagerName.Resource) is not { } resources)
        {
            return;
        }

        foreach (var built in rebuildable.Where(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)).ToList())
        {
            resources.LoadAsset(built.Name.ToLowerInvariant() + AppConst.ExtName, delivered => Rebuild(built, delivered));
        }
    }

    private bool KeepForRebuild(BuiltPanel built)
    {
        if (!EditorResourceSettings.InsideEditor)
        {
            return false;
        }

        ForgetClosedPanels();
        rebuildable.Add(built);
        return true;
    }

    private void Rebuild(BuiltPanel old, object?[]? delivered)
    {
        if (!rebuildable.Contains(old) || !EngineObject.Alive(old.Panel))
        {
            return;
        }

        if (delivered is not [ObjectTemplate { IsAlive: true } template, ..])
        {
            EngineLog.LogError($"hot reload: the panel {old.Name} does not load; the open one stays as it was");
            return;
        }

        var place = old.Panel.Transform;
        var (parent, sibling, active) = (place.Parent, place.GetSiblingIndex(), old.Panel.ActiveSelf);
        // Gone before the new one is made, so a lookup by the panel's name finds only the new one.
        EngineObject.DestroyImmediate(old.Panel);
        var panel = MakePanel(template, old.InstanceName, parent);
        panel.Transform.SetSiblingIndex(sibling);
        panel.SetActive(active);
        rebuildable[rebuildable.IndexOf(old)] = old with { Panel = panel };
        old.Created.Call(panel);
        EngineLog.Log($"hot reload: panel {old.Name} rebuilt");
    }

    /// <summary>Releases the functions of panels that were closed since.</summary>
    private void ForgetClosedPanels()
    {
        foreach (var closed in rebuildable.Where(p => !EngineObject.Alive(p.Panel)).ToList())
        {
            closed.Created.Release();
            rebuildable.Remove(closed);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var built in rebuildable)
        {
            built.Created.Release();
        }

        rebuildable.Clear();
    }

    /// <summary>A panel this manager built, with what built it.</summary>
    private sealed record BuiltPanel(string Name, string InstanceName, LuaFunctionRef Created, SceneObject Panel);
}
