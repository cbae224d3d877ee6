/*
 * Checks components that adapt elements to the device: stretching by aspect ratio, hiding by
 * platform and moving clear of a notch. The tests set the adapters' fields directly and call Adapt
 * themselves, so no world step is involved. The factor and visibility tests need no world at all.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Widgets;

/// <summary>The aspect adapter's factor and placements, the notch adapter's shift and per-platform visibility.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ScreenAdapterTests
{
    /// <summary>
    /// The factor is the larger aspect over the smaller, plus about 0.001 when they differ:
    /// 2340/1080 is 1.21875 times 16:9 and gives 1.2197, and 4:3 gives 1.3333 + 0.001. An exact
    /// match gives 1.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1.2197)]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(1440, 1080, 1.3343)]
    public void The_factor_grows_with_the_distance_from_sixteen_by_nine(int width, int height, double factor)
    {
        Assert.Equal(factor, AspectRatioAdpater.Factor(width, height, 1.7777778f), 3);
    }

    [Fact]
    public void Scale_and_anchor_stretching_on_a_wide_screen()
    {
        using var host = new UtilWorld();
        host.Device.SetScreenSize(2340, 1080);
        var scaled = Adapter(host.World, AspectRatioAdpater.StretchType.Scale, AspectRatioAdpater.AspectMode.Height);
        var anchored = Adapter(host.World, AspectRatioAdpater.StretchType.Anchor, AspectRatioAdpater.AspectMode.All);

        scaled.Adapt();
        anchored.Adapt();

        // Height mode stretches y alone, by the factor for 2340x1080.
        Assert.Equal(new Vector3(1f, 1.2197f, 1f), scaled.Transform.LocalScale, new Vector3Comparer(0.0005f));
        var rect = (RectTransform)anchored.Transform;
        Assert.Equal(Vector3.One, rect.LocalScale);
        // Anchor stretching leaves the scale at one and moves the edges instead: 960 and 540 are
        // half of 1920x1080, each multiplied by the factor.
        Assert.Equal(1.2197f * 960, rect.OffsetMax.X, 0.5f);
        Assert.Equal(-1.2197f * 540, rect.OffsetMin.Y, 0.5f);
    }

    [Theory]
    [InlineData(DevicePlatform.Android, false)]
    [InlineData(DevicePlatform.IPhonePlayer, false)]
    [InlineData(DevicePlatform.LinuxPlayer, true)]
    public void By_default_only_the_desktop_shows_a_visibility_controlled_element(DevicePlatform platform, bool shown)
    {
        // A newly made control has its default settings, which is what the test is about, and
        // ShownOn takes the platform as an argument, so no device is set up.
        Assert.Equal(shown, new VisbleControl().ShownOn(platform));
    }

    [Fact]
    public void A_notched_screen_shifts_the_element_away_from_its_anchor_side()
    {
        using var world = new World(new ManualClock());
        using var current = world.MakeCurrent();
        var element = world.CreateObject("Back", rectTransform: true).AddComponent<UIPositionAdapter>();
        ((RectTransform)element.Transform).AnchoredPosition = new Vector2(100, 50);
        (element._uiPos, element._isiPhoneX, element._notchSize, element._offset) = (new Vector2(100, 50), true, new Vector2(80, 0), 10);

        element.Adapt();

        // Both the notch and the extra offset come off x: 100 - 80 - 10 = 10. The notch has no
        // height, and y stays at 50.
        Assert.Equal(new Vector2(10, 50), ((RectTransform)element.Transform).AnchoredPosition);
    }

    private static AspectRatioAdpater Adapter(World world, AspectRatioAdpater.StretchType stretch, AspectRatioAdpater.AspectMode mode)
    {
        var made = world.CreateObject("Background", rectTransform: true);
        var adapter = made.AddComponent<AspectRatioAdpater>();
        (adapter._stretchType, adapter._aspectMode) = (stretch, mode);
        return adapter;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
