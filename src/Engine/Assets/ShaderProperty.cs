using System.Numerics;

namespace PetHost.Engine.Assets;

/// <summary>A property a shader declares, with the value a new material starts with (a float is its X).</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 DefaultValue = default);
