using FrameWorkUI;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// The script binding of a screen: attaches Lua functions to the screen's controls (clicks, long presses,
/// press and release, toggle changes, the end of a typewriter text, drags). Every function gets the control's object first, so one Lua
/// handler can serve several controls. Binding to an object without the control the binding needs raises
/// the engine's missing-component error to the script.
/// </summary>
public sealed class LuaBehaviour : View
{
    // The click references this component owns, with the listener that calls each, so releasing one also
    // takes its listener off the button.
    private readonly Dictionary<SceneObject, ClickBinding?> buttons = [];

    /// <summary>Calls luafunc(go) on every click of go's button; go's entry now holds luafunc (an earlier listener stays).</summary>
    public void AddClick(SceneObject? go, LuaFunctionRef? luafunc)
    {
        if (!EngineObject.Alive(go) || luafunc is null)
        {
            return;
        }

        var button = go.RequireComponent<Button>();
        var binding = new ClickBinding(button, luafunc, () =>
        {
            if (!luafunc.IsReleased)
            {
                luafunc.Call(go);
            }
        });
        button.OnClick.AddListener(binding.Listener);
        buttons[go] = binding;
    }

    /// <summary>Calls luafunc(go) when go's long button is pressed and then repeatedly while it is held.</summary>
    public void AddLongClick(SceneObject? go, LuaFunctionRef? luafunc)
    {
        if (!EngineObject.Alive(go) || luafunc is null)
        {
            return;
        }

        go.RequireComponent<OnLongButton>().onLongPressEvent.AddListener(() => luafunc.Call(go));
    }

    /// <summary>Calls luafunc(go, true) when the pointer goes down on go's long button and luafunc(go, false) when it goes up.</summary>
    public void AddPress(SceneObject? go, LuaFunctionRef? luafunc)
    {
        if (!EngineObject.Alive(go) || luafunc is null)
        {
            return;
        }

        var longButton = go.RequireComponent<OnLongButton>();
        longButton.onPressDown.AddListener(() => luafunc.Call(go, true));
        longButton.onPressUp.AddListener(() => luafunc.Call(go, false));
    }

    /// <summary>Calls luafunc(go, isOn) with the new state whenever go's toggle changes.</summary>
    public void AddValueChanged(SceneObject? go, LuaFunctionRef? luafunc)
    {
        if (!EngineObject.Alive(go) || luafunc is null)
        {
            return;
        }

        go.RequireComponent<Toggle>().OnValueChanged.AddListener(isOn => luafunc.Call(go, isOn));
    }

    /// <summary>Calls luafunc(go) when go's typewriter has written its text out; replaces the typewriter's finish callback.</summary>
    public void AddTextWriterFinish(SceneObject? go, LuaFunctionRef? luafunc)
    {
        if (!EngineObject.Alive(go) || luafunc is null)
        {
            return;
        }

        go.RequireComponent<TypeTextWriter>().onFinish = () => luafunc.Call(go);
    }

    /// <summary>Calls luafunc(go, state, pointerData) for each step of a drag on go; replaces the drag component's callback.</summary>
    public void AddDragEvent(SceneObject? go, LuaFunctionRef? luafunc)
    {
        if (!EngineObject.Alive(go) || luafunc is null)
        {
            return;
        }

        go.RequireComponent<OnDragEvent>().OnEventDrag = (state, data) => luafunc.Call(go, state, data);
    }

    /// <summary>Releases the function AddClick stored for go, if any; from then on a click on go does not reach it.</summary>
    public void RemoveClick(SceneObject? go)
    {
        if (go is not null && buttons.Remove(go, out var binding))
        {
            binding?.Release();
        }
    }

    /// <summary>Takes every click listener off go's button and forgets go's entry (its function is left to the collector).</summary>
    public void RemoveAllListeners(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var button = go.RequireComponent<Button>();
        buttons[go] = null;
        button.OnClick.RemoveAllListeners();
    }

    /// <summary>Takes every listener off go's long-press, press-down and press-up lists; nothing when go has no long button.</summary>
    public void RemoveAllLongEvent(SceneObject? go)
    {
        if (EngineObject.Alive(go) && go.TryGetComponent<OnLongButton>(out var longButton))
        {
            longButton.onLongPressEvent.RemoveAllListeners();
            longButton.onPressDown.RemoveAllListeners();
            longButton.onPressUp.RemoveAllListeners();
        }
    }

    /// <summary>Releases every function AddClick stored and empties the map.</summary>
    public void ClearClick()
    {
        foreach (var binding in buttons.Values)
        {
            binding?.Release();
        }

        buttons.Clear();
    }

    protected override void OnDestroy()
    {
        ClearClick();
        Util.ClearMemory();
    }

    private sealed record ClickBinding(Button Button, LuaFunctionRef Function, Action Listener)
    {
        public void Release()
        {
            Function.Release();
            if (EngineObject.Alive(Button))
            {
                Button.OnClick.RemoveListener(Listener);
            }
        }
    }
}
