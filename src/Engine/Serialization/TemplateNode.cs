using System.Numerics;
using System.Text.Json;

namespace PetHost.Engine.Serialization;

/// <summary>One object of a template or scene description, as parsed: its own data, components and children.</summary>
internal sealed class TemplateNode
{
    public required string Name { get; init; }

    /// <summary>The "/" path from the description's top (the root's own name first), for messages and references.</summary>
    public required string Path { get; init; }

    public string? Tag { get; init; }

    /// <summary>A layer number or name, as written.</summary>
    public JsonElement? Layer { get; init; }

    public bool Active { get; init; } = true;

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Set when the object is a UI object with a rect transform.</summary>
    public RectLayout? Rect { get; init; }

    public List<TemplateComponent> Components { get; } = [];

    public List<TemplateNode> Children { get; } = [];
}

/// <summary>A component of a node: its kind by name, enabled flag and field values (still JSON).</summary>
internal sealed record TemplateComponent(string TypeName, bool Enabled, JsonElement Fields);

/// <summary>The rect-transform values of a UI object.</summary>
internal sealed record RectLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta);
