/*
 * Builds the scene nodes that the loading screen component looks for, adds the component and reads
 * back what it did to the slider, the text and the screen object. One test supplies those nodes,
 * and the other leaves them out to see how the component copes. Console output is captured because
 * the missing screen shows up there as an error.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Host;

/// <summary>The loading screen of the first scene: its set-up, texts and bar, and a scene without it.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LoadingUIManagerTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    private readonly UtilWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        console.Dispose();
    }

    [Fact]
    public void The_screen_is_found_greets_and_shows_progress()
    {
        // The nodes and their Slider and Text must exist before the component is added: no frame
        // is run, so the greeting has to be in place without one.
        var root = world.Tree("UIRoot", "NormalRoot/Loading_01_UI/_Slider_01", "NormalRoot/Loading_01_UI/_LoadingText");
        var screen = LuaFramework.Util.Child(root, "NormalRoot/Loading_01_UI")!;
        var slider = LuaFramework.Util.Child(screen, "_Slider_01")!.AddComponent<Slider>();
        var text = LuaFramework.Util.Child(screen, "_LoadingText")!.AddComponent<Text>();

        var loading = world.World.CreateObject("GameManager").AddComponent<LoadingUIManager>();

        Assert.Same(screen.Transform, loading.loadingTransform);
        Assert.Equal("亲爱的船长，请您稍等片刻！", text.Content);
        loading.SetSliderPercentage(0.7f);
        loading.ShowLoadingText("加载资源！(不消耗流量)");
        Assert.Equal(0.7f, slider.Value);
        Assert.Equal("加载资源！(不消耗流量)", text.Content);
        loading.DisposeLoading();
        Assert.False(screen.ActiveSelf);
        // DisposeLoading only deactivates the screen, so the same object can be shown again.
        loading.ShowLoading();
        Assert.True(screen.ActiveSelf);
    }

    [Fact]
    public void Without_the_screen_every_operation_does_nothing_after_one_error()
    {
        var loading = world.World.CreateObject("GameManager").AddComponent<LoadingUIManager>();

        loading.SetSliderPercentage(0.5f);
        loading.ShowLoadingText("x");
        loading.ShowLoading();
        loading.DisposeLoading();

        Assert.Null(loading.loadingTransform);
        // Single fails on a second match, so four operations together may log no more than one
        // error.
        var error = Assert.Single(console.Messages, m => m.Channel == LogChannel.Error);
        Assert.Contains("UIRoot/NormalRoot/Loading_01_UI", error.Text, StringComparison.Ordinal);
    }
}
