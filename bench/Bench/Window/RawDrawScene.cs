using System.Numerics;
using PetHost.Engine.Text;

namespace PetHost.Bench.Window;

/// <summary>
/// The baseline of the draw benchmarks: 500 textured quads and 200 Chinese labels issued as raw Raylib calls,
/// laid out where the engine-side benchmarks put their images and labels. Needs an open window.
/// </summary>
internal sealed class RawDrawScene : IDisposable
{
    public const int Quads = 500;
    public const int Labels = 200;
    public const int LabelSize = 20;
    public const string Label = "资源包已更新完成";

    private readonly Raylib_cs.Texture2D rawTexture;
    private readonly Raylib_cs.Font rawFont;
    private readonly int rawFontSize;

    /// <summary>Uploads <paramref name="texture"/> and rasterises the label's face at the pixel height the draw list uses.</summary>
    public RawDrawScene(PetHost.Engine.Assets.Texture2D texture)
    {
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", texture.EncodeToPng());
        rawTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);

        var face = Font.Default!.Faces[Font.Default.FaceOf(Label[0])];
        rawFontSize = (int)MathF.Round(LabelSize * (face.Ascender - face.Descender) / face.UnitsPerEm);
        var codepoints = Label.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        rawFont = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", face.Data.ToArray(), rawFontSize, codepoints, codepoints.Length);
    }

    public static (float X, float Y) QuadPosition(int i) => (i % 50 * 25, i / 50 * 25);

    public static (float X, float Y) LabelPosition(int i) => (i % 5 * 250, 300 + (i / 5 * 10));

    /// <summary>Draws and presents one frame, clipped to a scissor rectangle (y up, like the engine's) when given.</summary>
    public void DrawFrame(PetHost.Engine.Mathematics.Rect? scissor = null)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (scissor is { } clip)
        {
            Raylib_cs.Raylib.BeginScissorMode((int)clip.X, (int)(720 - clip.YMax), (int)clip.Width, (int)clip.Height);
        }

        var source = new Raylib_cs.Rectangle(0, 0, 32, 32);
        for (var i = 0; i < Quads; i++)
        {
            var (x, y) = QuadPosition(i);
            Raylib_cs.Raylib.DrawTexturePro(rawTexture, source, new Raylib_cs.Rectangle(x, 720 - y - 24, 24, 24), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }

        for (var i = 0; i < Labels; i++)
        {
            var (x, y) = LabelPosition(i);
            Raylib_cs.Raylib.DrawTextEx(rawFont, Label, new Vector2(x, 720 - y - 30), rawFontSize, 0f, Raylib_cs.Color.White);
        }

        if (scissor is not null)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadFont(rawFont);
        Raylib_cs.Raylib.UnloadTexture(rawTexture);
    }
}
