using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.editor;

/// <summary>One queued request of the editor loader, pooled by the loader between requests.</summary>
public sealed class ResourceData
{
    /// <summary>The loaded asset of a single request; its instance once an instantiating request has made it.</summary>
    public EngineObject? resObject;

    /// <summary>The loaded assets (or instances) of an array request.</summary>
    public EngineObject?[]? resObjectArray;

    /// <summary>Marked for cancelling while it waits in a loading list.</summary>
    public bool remove;

    public EditorResConfig? config;

    public EditorResConfig[]? configArray;

    public bool isInstantiate;

    /// <summary>The instances are activated before the report.</summary>
    public bool isActive;

    /// <summary>Request index; -1 while pooled.</summary>
    public int index = -1;

    /// <summary>True while the record is out of the pool.</summary>
    public bool Valid;

    /// <summary>Back to the state of a pooled record.</summary>
    internal void Reset()
    {
        resObject = null;
        resObjectArray = null;
        config = null;
        configArray = null;
        remove = false;
        isInstantiate = false;
        isActive = false;
        index = -1;
        Valid = false;
    }
}
