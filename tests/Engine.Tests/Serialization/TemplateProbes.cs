using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Serialization;

public enum ProbeMood
{
    Calm,
    Happy,
}

[Serializable]
public sealed class ProbeStats
{
    public int Level;
    public string Title = string.Empty;
}

/// <summary>A component with one stored field of each kind templates carry.</summary>
public sealed class TemplateProbe : Behaviour
{
    public int Count;
    public float Speed;
    public string Label = string.Empty;
    public bool Flag;
    public ProbeMood Mood;
    public Vector3 Offset;
    public Color Tint;
    public List<int> Steps = [];
    public string[] Names = [];
    public ProbeStats? Stats;
    public SceneObject? Target;
    public Transform? TargetTransform;
    public ProbeHelper? Helper;
    public Texture2D? Icon;

    // Only a template sets it: it proves marked private fields are stored.
#pragma warning disable CS0649
    [PersistentField]
    private int secret;
#pragma warning restore CS0649

    public int Secret => secret;

    /// <summary>What the creation callback saw: the fields are already in place then.</summary>
    public string SeenAtCreate { get; private set; } = string.Empty;

    protected internal override void OnCreate() => SeenAtCreate = $"{Count}/{Target?.Name}/{Helper?.Word}";
}

public sealed class ProbeHelper : Behaviour
{
    public string Word = string.Empty;
}
