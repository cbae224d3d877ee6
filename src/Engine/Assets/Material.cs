using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Assets;

/// <summary>
/// A shader name with the values it draws with: named colours, textures, floats and vectors. The main
/// colour and texture are the properties "_Color" and "_MainTex".
/// </summary>
/// <remarks>A colour is stored as a vector, so a property read as either gives the same value.</remarks>
public sealed class Material : Asset
{
    /// <summary>The property that holds the main colour.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The property that holds the main texture.</summary>
    public const string MainTextureProperty = "_MainTex";

    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>Makes a material for the named shader, with a white main colour.</summary>
    public Material(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        ShaderName = shaderName;
        Color = Color.White;
    }

    /// <summary>Makes a material for a shader, starting with the values the shader declares.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        ShaderName = shader.Name;
        foreach (var property in shader.Properties)
        {
            switch (property.Type)
            {
                case ShaderPropertyType.Float:
                    floats[property.Name] = property.DefaultValue.X;
                    break;
                case ShaderPropertyType.Texture:
                    textures[property.Name] = null;
                    break;
                default:
                    vectors[property.Name] = property.DefaultValue;
                    break;
            }
        }
    }

    /// <summary>Makes a copy of another material's shader and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ShaderName = source.ShaderName;
        Name = source.Name;
        CopyValuesFrom(source);
    }

    /// <summary>The shader the material draws with, by name ("UI/CullRect", "Custom/UI-Gray").</summary>
    public string ShaderName { get; set; }

    /// <summary>
    /// The shader object for <see cref="ShaderName"/>, none when the engine has no shader of that name; setting it
    /// changes the name and keeps the values.
    /// </summary>
    public Shader? Shader
    {
        get => Shader.Find(ShaderName);
        set => ShaderName = (value ?? throw new ArgumentNullException(nameof(value))).Name;
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The names of every property that has a value, in no particular order.</summary>
    public IEnumerable<string> PropertyNames => floats.Keys.Concat(vectors.Keys).Concat(textures.Keys).Distinct(StringComparer.Ordinal);

    /// <summary>Whether a float, vector, colour or texture of that name has been set.</summary>
    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>Sets the float of that name.</summary>
    public void SetFloat(string name, float value) => floats[Checked(name)] = value;

    /// <summary>The float of that name, 0 when it has none.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(Checked(name));

    /// <summary>Sets the vector of that name.</summary>
    public void SetVector(string name, Vector4 value) => vectors[Checked(name)] = value;

    /// <summary>The vector of that name, zero when it has none.</summary>
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(Checked(name));

    /// <summary>Sets the colour of that name; colours are stored as vectors (r, g, b, a).</summary>
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    /// <summary>The colour of that name, transparent black when it has none.</summary>
    public Color GetColor(string name) => Color.FromVector4(GetVector(name));

    /// <summary>Sets the texture of that name (none for no texture).</summary>
    public void SetTexture(string name, Texture2D? value) => textures[Checked(name)] = value;

    /// <summary>The texture of that name, none when it has none.</summary>
    public Texture2D? GetTexture(string name) => textures.GetValueOrDefault(Checked(name));

    /// <summary>Takes every property value of another material (the shader name stays).</summary>
    public void CopyValuesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        vectors = new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
        textures = new Dictionary<string, Texture2D?>(source.textures, StringComparer.Ordinal);
    }

    /// <inheritdoc/>
    protected override EngineObject CreateCopy()
    {
        var copy = (Material)base.CreateCopy();
        copy.CopyValuesFrom(this);
        return copy;
    }

    private static string Checked(string name) => name ?? throw new ArgumentNullException(nameof(name));
}
