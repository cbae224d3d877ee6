/*
 * Checks that object templates parsed from JSON become working interfaces and that copies stay
 * independent of each other. Both tests parse a template, require Check to return nothing,
 * instantiate it twice under the canvas and then send real gestures. One looks at event calls
 * stored in the template, the other at layout, drawing and component references. DialogSink is the
 * script component that the dialog template names, and it receives one of the stored calls.
 */
using System.Text;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Serialization;
using PetHost.Engine.Tests.EventSystems;
using PetHost.Engine.Text;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public class UITemplateTests
{
    /// <summary>
    /// The slider's fillRect is given as a path from the template's root, although the slider
    /// itself sits on Progress.
    /// </summary>
    private const string Screen = """
        {
          "name": "LoadingPanel",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Image", "fields": { "color": [0, 0, 0, 0.5], "raycastTarget": false } } ],
          "children": [
            { "name": "Tips", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 100] },
              "components": [ { "type": "Text", "fields": { "content": "加载资源！(不消耗流量)", "fontSize": 40, "alignment": "MiddleCenter" } } ] },
            { "name": "Progress", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [-200, 40], "anchoredPosition": [0, 100] },
              "components": [ { "type": "Slider", "fields": { "value": 0.25, "fillRect": { "ref": "Progress/Fill" } } } ],
              "children": [
                { "name": "Fill", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Image", "fields": { "color": [0, 1, 0, 1] } } ] }
              ] },
            { "name": "OK", "rect": { "sizeDelta": [300, 120] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }
          ]
        }
        """;

    /// <summary>
    /// Close stores a call to Closed and Mute one to SetActive on its own Check child, which starts
    /// inactive. Type, method and path are plain strings here, so a rename in code must be repeated
    /// in this text.
    /// </summary>
    private const string Dialog = """
        {
          "name": "Dialog", "rect": { "sizeDelta": [400, 400] },
          "components": [ { "type": "DialogSink" } ],
          "children": [
            { "name": "Close", "rect": { "anchoredPosition": [-100, 0], "sizeDelta": [100, 100] },
              "components": [ { "type": "Image" }, { "type": "Button", "fields": { "onClick": { "persistentCalls": [
                { "Target": { "ref": "" }, "MethodName": "Closed" } ] } } } ] },
            { "name": "Mute", "rect": { "anchoredPosition": [100, 0], "sizeDelta": [100, 100] },
              "components": [ { "type": "Image" }, { "type": "Toggle", "fields": { "onValueChanged": { "persistentCalls": [
                { "Target": { "ref": "Mute/Check" }, "MethodName": "SetActive" } ] } } } ],
              "children": [ { "name": "Check", "active": false } ] }
          ]
        }
        """;

    [Fact]
    public void Stored_event_calls_reach_their_copys_objects_and_run_before_run_time_listeners()
    {
        using var s = new PointerScene();
        var template = ObjectTemplate.Parse("Assets/UI/Dialog.prefab", Encoding.UTF8.GetBytes(Dialog));
        Assert.Empty(template.Check());
        var first = template.Instantiate(s.Scene.Canvas.Transform);
        var second = template.Instantiate(s.Scene.Canvas.Transform);
        // The dialogs are 400 wide, so moving them 500 to either side of the centre keeps them
        // from covering each other.
        first.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(-500, 0);
        second.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(500, 0);
        var order = new List<string>();
        first.GetComponent<DialogSink>()!.Log = order;
        first.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => order.Add("listener"));

        // Hits the first copy's Close at 360. The next gesture hits the second copy's Mute at
        // 1560, so each copy receives a different click.
        s.Gesture((960 - 500 - 100, 540));
        s.Gesture((960 + 500 + 100, 540));

        // The stored call runs first, although the listener was added to the same event.
        Assert.Equal(["closed", "listener"], order);
        Assert.Equal(0, second.GetComponent<DialogSink>()!.Closes);
        // The button still has its stored call, so ListenerCount covers run-time listeners only.
        Assert.Equal(0, second.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.False(first.Transform.Find("Mute/Check")!.SceneObject.ActiveSelf);
        // SetActive received the toggle's new state, true. The first copy's check mark stays
        // inactive, so the path was resolved inside the clicked copy.
        Assert.True(second.Transform.Find("Mute/Check")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_screen_template_builds_a_working_ui_and_each_copy_refers_inside_itself()
    {
        using var s = new PointerScene();
        var template = ObjectTemplate.Parse("Assets/UI/LoadingPanel.prefab", Encoding.UTF8.GetBytes(Screen));
        Assert.Empty(template.Check());

        var first = template.Instantiate(s.Scene.Canvas.Transform);
        var second = template.Instantiate(s.Scene.Canvas.Transform);
        // Hidden so that the four commands below come from the first copy alone: panel, tips, fill
        // and OK.
        second.SetActive(false);
        var clicks = 0;
        first.Transform.Find("OK")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        s.Scene.World.Step();

        var commands = s.Scene.Renderer.Frame.Commands;
        Assert.Equal(4, commands.Count);
        Assert.Equal(new Rect(0, 0, 1920, 1080), commands[0].Rect);
        Assert.Equal(("加载资源！(不消耗流量)", 40f, TextAlignment.MiddleCenter), (commands[1].Text, commands[1].FontSize, commands[1].Alignment));
        Assert.Equal(new Rect(0, 980, 1920, 100), commands[1].Rect);
        // The slider is 1920 - 200 = 1720 wide and starts at x = 100; a value of 0.25 fills 430 of
        // it.
        Assert.Equal(new Rect(100, 100, 430, 40), commands[2].Rect);
        Assert.Equal(DrawCommandKind.Quad, commands[3].Kind);

        var secondSlider = second.Transform.Find("Progress")!.SceneObject.GetComponent<Slider>()!;
        // A reference resolved against the template or the first copy would give a different
        // object here.
        Assert.Same(second.Transform.Find("Progress/Fill"), secondSlider.FillRect);

        // The OK button is centred on the 1920 x 1080 screen. The full-screen panel image has
        // raycastTarget off.
        s.Gesture((960, 540));
        Assert.Equal(1, clicks);
        Assert.Same(first.Transform.Find("OK")!.SceneObject, EventSystem.Current!.CurrentSelectedObject);
    }
}

/// <summary>A dialog's script: counts the stored close calls it receives.</summary>
public sealed class DialogSink : PetHost.Engine.Core.Behaviour
{
    /// <summary>
    /// Created per instance; a test may replace it with its own list to see stored calls and
    /// listeners in one sequence.
    /// </summary>
    [PetHost.Engine.Core.Transient]
    public List<string> Log = [];

    public int Closes { get; private set; }

    /// <summary>
    /// Found by its name in the dialog template's MethodName, so it has no caller in code.
    /// </summary>
    public void Closed()
    {
        Closes++;
        Log.Add("closed");
    }
}
