using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using Raylib_cs;
using Material = PetHost.Engine.Assets.Material;
using Shader = PetHost.Engine.Assets.Shader;

namespace PetHost.Engine.Raylib;

/// <summary>
/// The GLSL forms of the UI shaders "Custom/UI-Gray" and "UI/CullRect", over Raylib's default vertex
/// shader. A UI command drawn with such a material is drawn inside <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
internal sealed unsafe class UIShaders : IDisposable
{
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    // The grey of equal brightness (0.299 R + 0.587 G + 0.114 B), alpha kept.
    private const string GraySource = Header + """
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(colour.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, colour.a);
        }
        """;

    // The element's own pixels run from its lower-left corner over _OriWigth x _OriHigh (its screen size when
    // those are unset); _CullRect keeps (left, right, bottom, top) of them, edges included.
    private const string CullRectSource = Header + """
        uniform vec4 elementRect;
        uniform vec2 originalSize;
        uniform vec4 cullRect;
        void main()
        {
            vec2 size = vec2(originalSize.x > 0.0 ? originalSize.x : elementRect.z, originalSize.y > 0.0 ? originalSize.y : elementRect.w);
            vec2 local = (gl_FragCoord.xy - elementRect.xy) / elementRect.zw * size;
            if (local.x < cullRect.x || local.x > cullRect.y || local.y < cullRect.z || local.y > cullRect.w)
            {
                discard;
            }

            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly Raylib_cs.Shader gray;
    private readonly Raylib_cs.Shader cullRect;
    private readonly int elementRectLocation;
    private readonly int originalSizeLocation;
    private readonly int cullRectLocation;

    public UIShaders()
    {
        gray = Load(GraySource, Shader.UIGrayName);
        cullRect = Load(CullRectSource, Shader.UICullRectName);
        elementRectLocation = Raylib_cs.Raylib.GetShaderLocation(cullRect, "elementRect");
        originalSizeLocation = Raylib_cs.Raylib.GetShaderLocation(cullRect, "originalSize");
        cullRectLocation = Raylib_cs.Raylib.GetShaderLocation(cullRect, "cullRect");
    }

    /// <summary>
    /// Starts drawing a command of the given screen rectangle with the material's shader; false (and nothing
    /// started) when the material needs no shader of these.
    /// </summary>
    public bool Begin(Material? material, Rect screenRect)
    {
        switch (material?.ShaderName)
        {
            case Shader.UIGrayName:
                Raylib_cs.Raylib.BeginShaderMode(gray);
                return true;
            case Shader.UICullRectName:
                Raylib_cs.Raylib.BeginShaderMode(cullRect);
                var element = new Vector4(screenRect.X, screenRect.Y, screenRect.Width, screenRect.Height);
                var original = new Vector2(material.GetFloat("_OriWigth"), material.GetFloat("_OriHigh"));
                var crop = material.GetVector("_CullRect");
                Raylib_cs.Raylib.SetShaderValue(cullRect, elementRectLocation, &element, ShaderUniformDataType.Vec4);
                Raylib_cs.Raylib.SetShaderValue(cullRect, originalSizeLocation, &original, ShaderUniformDataType.Vec2);
                Raylib_cs.Raylib.SetShaderValue(cullRect, cullRectLocation, &crop, ShaderUniformDataType.Vec4);
                return true;
            default:
                return false;
        }
    }

    public static void End() => Raylib_cs.Raylib.EndShaderMode();

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(gray);
        Raylib_cs.Raylib.UnloadShader(cullRect);
    }

    private static Raylib_cs.Shader Load(string fragment, string name)
    {
        // No vertex code: Raylib's default vertex shader feeds fragTexCoord and fragColor.
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        Raylib_cs.Shader shader;
        fixed (byte* code = bytes)
        {
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)code);
        }

        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.LogError($"The GPU did not take the shader \"{name}\"; its elements draw without it.");
        }

        return shader;
    }
}
