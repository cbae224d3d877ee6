using PetHost.Engine.Text;

namespace PetHost.Engine.Raylib.Tests.Text;

/// <summary>The shipped font files, copied beside the tests by the window backend's project.</summary>
internal static class ShippedFonts
{
    public static Font Default => Font.Default ?? throw new InvalidOperationException(
        $"The shipped fonts are missing from '{Font.ShippedFontFolder}'.");

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Font.ShippedFontFolder, name));
}
