using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Rendering;
using PetHost.Engine.UI;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// Attaches Lua functions to the pointer and selection events of one element. It is an invisible graphic:
/// it draws nothing but is hit by pointer rays, so an empty element can catch input. Each function is
/// registered at most once per event, and every one is removed when the element is destroyed, so no
/// script function runs after the element is gone.
/// </summary>
public sealed class UIEventTrigger : Graphic
{
    private EventTrigger? trigger;

    /// <summary>The event trigger on the same object whose entries this component fills.</summary>
    public EventTrigger Trigger => trigger ??= GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();

    /// <summary>Adds func for event evt (an <see cref="EventTriggerType"/> number); a function already added there is logged and kept once.</summary>
    public void AddListener(int evt, LuaFunctionRef func) => EntryFor(evt).AddListener(func);

    /// <summary>Makes func the only function for event evt.</summary>
    public void SetListener(int evt, LuaFunctionRef func)
    {
        var entry = EntryFor(evt);
        entry.RemoveAllListener();
        entry.AddListener(func);
    }

    /// <summary>Removes func from event evt, logging when there is no such entry or function.</summary>
    public void RemoveListener(int evt, LuaFunctionRef func)
    {
        if (FindEntry(evt) is not { } entry)
        {
            EngineLog.LogError("UIEventTrigger, Entry not exist!");
            return;
        }

        entry.RemoveListener(func);
    }

    /// <summary>Removes every Lua function of every event and empties the trigger's entries.</summary>
    public void RemoveAllListeners()
    {
        foreach (var entry in Trigger.Triggers)
        {
            (entry as TriggerEntry)?.RemoveAllListener();
        }

        Trigger.Triggers.Clear();
    }

    // Invisible: no geometry, and nothing to refresh.
    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }

    protected override void OnDraw(DrawList list, PetHost.Engine.Mathematics.Rect screenRect)
    {
    }

    protected override void OnCreate() => _ = Trigger;

    protected override void OnDestroy()
    {
        if (trigger is not null && trigger.IsAlive)
        {
            RemoveAllListeners();
        }
        else if (trigger is not null)
        {
            // The trigger may go first when the whole object is destroyed; its entries still hold the functions.
            foreach (var entry in trigger.Triggers)
            {
                (entry as TriggerEntry)?.RemoveAllListener();
            }
        }
    }

    private TriggerEntry? FindEntry(int evt) =>
        Trigger.Triggers.FirstOrDefault(e => (int)e.EventId == evt) as TriggerEntry;

    private TriggerEntry EntryFor(int evt)
    {
        if (FindEntry(evt) is { } entry)
        {
            return entry;
        }

        var created = new TriggerEntry { EventId = (EventTriggerType)evt };
        Trigger.Triggers.Add(created);
        return created;
    }

    /// <summary>One event's entry: the Lua functions added to it, each with the listener that calls it.</summary>
    public sealed class TriggerEntry : EventTriggerEntry
    {
        // Keyed by function; the value keeps the reference first stored, which is the one to release.
        private readonly Dictionary<LuaFunctionRef, (LuaFunctionRef Stored, Action<BaseEventData> Listener)> dictFunc = [];

        /// <summary>How many Lua functions the entry holds.</summary>
        public int Count => dictFunc.Count;

        /// <summary>Adds func, called with the event's data; a function already here is logged and not added again.</summary>
        public void AddListener(LuaFunctionRef func)
        {
            ArgumentNullException.ThrowIfNull(func);
            if (dictFunc.ContainsKey(func))
            {
                EngineLog.LogError("LuaFunction allready exist!");
                return;
            }

            Action<BaseEventData> listener = data => func.Call(data);
            dictFunc[func] = (func, listener);
            Callback.AddListener(listener);
        }

        /// <summary>Removes func and gives it back to Lua; a function not here is logged.</summary>
        public void RemoveListener(LuaFunctionRef func)
        {
            ArgumentNullException.ThrowIfNull(func);
            if (!dictFunc.Remove(func, out var held))
            {
                EngineLog.LogError("LuaFunction not exist!");
                return;
            }

            Callback.RemoveListener(held.Listener);
            held.Stored.Release();
        }

        /// <summary>Removes every listener and gives every function back to Lua.</summary>
        public void RemoveAllListener()
        {
            Callback.RemoveAllListeners();
            foreach (var held in dictFunc.Values)
            {
                held.Stored.Release();
            }

            dictFunc.Clear();
        }
    }
}
