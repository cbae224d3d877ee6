namespace PetHost.Engine.Core;

/// <summary>Which axes a transform operation is expressed in.</summary>
public enum Space
{
    /// <summary>The transform's own local axes.</summary>
    Self = 0,

    /// <summary>World axes.</summary>
    World = 1,
}
