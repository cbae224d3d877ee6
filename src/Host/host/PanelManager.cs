using PetHost.Engine.Core;
using PetHost.Engine.Serialization;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// Builds user-interface panels from their bundles and hangs them under one of five layer roots of the
/// scene (0 normal, 1 fixed, 2 pop-up, 3 guide, 4 foremost; any other type stays at the top level). Each
/// panel gets a <see cref="LuaBehaviour"/> for its script bindings.
/// </summary>
public sealed partial class PanelManager : Manager
{
    /// <summary>Layer of the built panels.</summary>
    public const string PanelLayer = "UI";

    private Transform? m_NormalParent;
    private Transform? m_FixedParent;
    private Transform? m_PopParent;
    private Transform? m_GuideParent;
    private Transform? m_ForemostParent;

    /// <summary>The scene object tagged "NormalRoot" (looked up again until found).</summary>
    public Transform? normalParent => Cached(ref m_NormalParent, () => Tagged("NormalRoot"));

    /// <summary>The scene object tagged "FixedRoot".</summary>
    public Transform? fixedParent => Cached(ref m_FixedParent, () => Tagged("FixedRoot"));

    /// <summary>The scene object tagged "PopRoot".</summary>
    public Transform? popParent => Cached(ref m_PopParent, () => Tagged("PopRoot"));

    /// <summary>The child "GuideRoot" of the pop root's parent.</summary>
    public Transform? guideParent => Cached(ref m_GuideParent, () => BesidePopRoot("GuideRoot"));

    /// <summary>The child "ForeMostRoot" of the pop root's parent.</summary>
    public Transform? foremostParent => Cached(ref m_ForemostParent, () => BesidePopRoot("ForeMostRoot"));

    /// <summary>
    /// Loads the panel bundle (name in lower case + <see cref="AppConst.ExtName"/>) through the resource
    /// manager and builds the panel from it, named after the part of name behind its last "/", under the
    /// layer root of panelType; func then receives the panel. A load that delivers no template builds nothing.
    /// </summary>
    public void CreatePanel(string name, int panelType, LuaFunctionRef? func)
    {
        ArgumentNullException.ThrowIfNull(name);
        var bundlePath = name.ToLowerInvariant() + AppConst.ExtName;
        var instanceName = name[(name.LastIndexOf('/') + 1)..];
        var resources = GetManager<ResourceManager>(ManagerName.Resource);
        if (resources is null)
        {
            EngineLog.LogError("CreatePanel::>> " + name + ": there is no resource manager to load " + bundlePath);
            func?.Release();
            return;
        }

        resources.LoadAsset(bundlePath, delivered => BuildPanel(delivered, name, instanceName, panelType, func));
    }

    /// <summary>Destroys the scene object named name + "Panel"; nothing when there is none.</summary>
    public void ClosePanel(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var panel = SceneObject.Find(name + "Panel");
        if (panel is not null)
        {
            EngineObject.Destroy(panel);
        }
    }

    /// <summary>The layer root of a panel type, or none (the panel stays at the top level).</summary>
    public Transform? LayerRoot(int panelType) => panelType switch
    {
        0 => normalParent,
        1 => fixedParent,
        2 => popParent,
        3 => guideParent,
        4 => foremostParent,
        _ => null,
    };

    /// <summary>
    /// Builds the panel from what the load delivered: a copy of the first object when it is a template,
    /// named instanceName, on the UI layer, under the type's layer root at scale 1 and position 0, with a
    /// <see cref="LuaBehaviour"/>; then func(panel). Nothing is built when no template arrived. The
    /// function is released afterwards in either case.
    /// </summary>
    internal SceneObject? BuildPanel(object?[]? delivered, string name, string instanceName, int panelType, LuaFunctionRef? func)
    {
        try
        {
            if (delivered is not { Length: > 0 } || delivered[0] is not ObjectTemplate template || !template.IsAlive)
            {
                EngineLog.LogWarning("CreatePanel::>> " + name + " loaded no panel template");
                return null;
            }

            var panel = MakePanel(template, instanceName, LayerRoot(panelType));
            func?.Call(panel);
            EngineLog.LogWarning("CreatePanel::>> " + name + " " + template);
            if (func is not null && KeepForRebuild(new BuiltPanel(name, instanceName, func, panel)))
            {
                func = null;
            }

            return panel;
        }
        finally
        {
            func?.Release();
        }
    }

    /// <summary>A copy of the template named instanceName, on the UI layer, under parent at scale 1 and position 0, with a <see cref="LuaBehaviour"/>.</summary>
    private static SceneObject MakePanel(ObjectTemplate template, string instanceName, Transform? parent)
    {
        var panel = template.Instantiate();
        panel.Name = instanceName;
        panel.Layer = Layers.NameToLayer(PanelLayer);
        panel.Transform.SetParent(parent, worldPositionStays: false);
        panel.Transform.LocalScale = System.Numerics.Vector3.One;
        panel.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        panel.AddComponent<LuaBehaviour>();
        return panel;
    }

    private static Transform? Cached(ref Transform? cache, Func<Transform?> find)
    {
        if (!EngineObject.Alive(cache))
        {
            cache = find();
        }

        return cache;
    }

    private static Transform? Tagged(string tag) => SceneObject.FindWithTag(tag)?.Transform;

    private Transform? BesidePopRoot(string childName) => popParent?.Parent?.FindDirectChild(childName);
}
