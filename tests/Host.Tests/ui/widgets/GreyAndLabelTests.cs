/*
 * Exercises small UI components in a world whose clock moves a quarter second per step. Each test
 * drives a component through a property, a static helper or frame steps and then reads back
 * materials, sizes, texts, active flags or scales. The constructor makes the world current and
 * Dispose takes it down; the console capture spans both, since the label test reads the log. The
 * grid test alone needs no scene objects.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;

namespace PetHost.Host.Tests.Ui.Widgets;

/// <summary>Greying, cover-and-crop, localised labels, toggled looks, blinking and grid snapping.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class GreyAndLabelTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    private readonly World world = new(new ManualClock(0.25));
    private readonly IDisposable current;

    public GreyAndLabelTests() => current = world.MakeCurrent();

    public void Dispose()
    {
        world.Dispose();
        current.Dispose();
        console.Dispose();
    }

    [Fact]
    public void A_grey_group_greys_every_graphic_under_it_inactive_ones_too_and_gives_the_colours_back()
    {
        var button = world.CreateObject("Button", rectTransform: true);
        var icon = Child(button, "Icon").AddComponent<Image>();
        var label = Child(button, "Label").AddComponent<Text>();
        // Switched off before greying, to cover graphics that a search of active objects would
        // miss.
        label.SceneObject.SetActive(false);
        var group = button.AddComponent<GrayGroup>();

        group.Gray = true;
        Assert.Equal(Shader.UIGrayName, icon.Material?.ShaderName);
        Assert.Same(icon.Material, label.Material);
        Assert.Same(GrayGroup.grayMat, icon.Material);

        GrayGroup.SetGray(button, false);
        Assert.Null(icon.Material);
        Assert.Null(label.Material);

        UIImageGray.SetUIGray(icon);
        Assert.Same(UIImageGray.grayMat, icon.Material);
        // The group and the single-image helper each have their own static material, so a
        // comparison with one does not recognise the other.
        Assert.NotSame(GrayGroup.grayMat, UIImageGray.grayMat);
        UIImageGray.Recovery(icon);
        Assert.Null(icon.Material);
    }

    [Fact]
    public void A_wide_picture_covers_a_square_frame_and_is_cropped_to_it()
    {
        var element = world.CreateObject("Photo", rectTransform: true);
        // Covering takes the larger of the ratios 100/400 and 100/200, so 0.5 turns 400x200 into
        // 200x100.
        var material = UGUICutRect.Cover((RectTransform)element.Transform, new Vector2(400, 200), new Vector2(100, 100));

        Assert.Equal(new Vector2(200, 100), ((RectTransform)element.Transform).SizeDelta);
        Assert.Equal(Shader.UICullRectName, material.ShaderName);
        Assert.Equal((200f, 100f), (material.GetFloat("_OriWigth"), material.GetFloat("_OriHigh")));
        // The x range comes first, then the y range: the 100 units of extra width are split
        // evenly, leaving 50 to 150, and the full height stays.
        Assert.Equal(new Vector4(50, 150, 0, 100), material.GetVector("_CullRect"));
    }

    [Fact]
    public void A_localised_label_follows_the_language_and_a_label_without_text_logs_its_name()
    {
        // The manager is a shared instance that outlives this test's world, so the language set
        // here stays set for whoever uses it next.
        var localization = LocalizationManager.Instance;
        localization.SetLanguage("zh", [new("Settings.title", "设置")]);
        var label = world.CreateObject("Title", rectTransform: true);
        label.AddComponent<Text>();
        var localized = label.AddComponent<LocalizatioLanguage>();
        localized.SetKey("Settings.title");
        Assert.Equal("设置", localized.text!.Content);

        localization.SetLanguage("en", [new("Settings.title", "Settings")]);
        Assert.Equal("Settings", localized.text.Content);
        Assert.Contains(console.Messages, m => m.Text.Contains("t ========>KeyString Settings.title  tSettings  name Title", StringComparison.Ordinal));

        // With no Text beside it the component has nothing to fill and logs its object's name.
        world.CreateObject("Bare").AddComponent<LocalizatioLanguage>();
        Assert.Contains(console.Messages, m => m.Text.Contains("================={Bare }", StringComparison.Ordinal));

        // The label goes first, so the last switch, which leaves the shared manager on "zh", has
        // no label of this test to update.
        EngineObject.DestroyImmediate(label);
        localization.SetLanguage("zh", [new("Settings.title", "设置")]);
    }

    [Fact]
    public void A_toggle_shows_its_foreground_when_on_and_its_background_when_off()
    {
        var toggle = world.CreateObject("Music").AddComponent<Toggle>();
        var on = Child(toggle.SceneObject, "On");
        var off = Child(toggle.SceneObject, "Off");
        var looks = toggle.SceneObject.AddComponent<ToggleExt>();
        (looks.ForegroundObj, looks.BackgroundObj) = (on, off);
        // Sets the starting look by hand; the changes below reach both objects without another
        // call to Refresh.
        looks.Refresh(toggle.IsOn);

        toggle.IsOn = true;
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        toggle.IsOn = false;
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
    }

    [Fact]
    public void A_blinking_element_vanishes_and_comes_back_every_two_seconds()
    {
        var badge = world.CreateObject("New");
        // A scale other than 1 shows that the element returns to its own size, not to a unit
        // scale.
        badge.Transform.LocalScale = new Vector3(2, 2, 2);
        badge.AddComponent<HideSel>();
        var scales = new List<float>();
        for (var frame = 0; frame < 40; frame++)
        {
            world.Step();
            scales.Add(badge.Transform.LocalScale.X);
        }

        // Quarter-second frames: the count passes two seconds on every ninth frame, and the scale flips.
        var flips = Enumerable.Range(1, scales.Count - 1).Where(i => scales[i] != scales[i - 1]).ToList();
        // Guards the next check, which would pass on an empty list of gaps.
        Assert.True(flips.Count >= 3, string.Join(",", scales));
        // Eight frames make exactly 2.0 seconds, which is not yet past two; the ninth makes 2.25.
        Assert.All(flips.Zip(flips.Skip(1), (a, b) => b - a), gap => Assert.Equal(9, gap));
        Assert.Equal([0f, 2f], scales.Distinct().Order());
    }

    /// <summary>
    /// One item takes 80 + 20 = 100 units, so 430 is 4.3 items and goes to 400, while 460 goes to
    /// 500. At a normalised position of 0 or 1 there is no target.
    /// </summary>
    [Theory]
    [InlineData(430, 0.5f, 400f)]
    [InlineData(460, 0.5f, 500f)]
    [InlineData(440, 0.5f, 400f)]
    [InlineData(430, 1f, null)]
    [InlineData(430, 0f, null)]
    public void A_vertical_grid_snaps_to_whole_items(float position, float normalised, float? target)
    {
        var content = new UIContent { ItemSize = 80, ItemSpaceLength = 20, Margin = 0 };
        Assert.Equal(target, FixGridRectBase.SnapTarget(content, position, normalised));
        content.m_DragDirection = UIContent.DragDirection.Horizontal;
        // Horizontal positions run negative, so the case is mirrored: -430 snaps to -400, and a
        // null target stays null under the minus.
        Assert.Equal(-target, FixGridRectBase.SnapTarget(content, -position, normalised));
    }

    private SceneObject Child(SceneObject parent, string name)
    {
        var child = world.CreateObject(name, rectTransform: true);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
