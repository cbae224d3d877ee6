using PetHost.Engine.Core;
using PetHost.Engine.Device.Java;

namespace LuaFramework;

/// <summary>Starts the Android activity's speech-recognition listener and receives what it recognised.</summary>
public sealed class XunFeiTestManeger : Manager
{
    private static readonly WorldSlot<List<XunFeiTestManeger>> Live = new();

    /// <summary>The Android activity, once <see cref="Init"/> ran.</summary>
    public JavaObject? jo;

    /// <summary>The last text the listener sent back; empty before any.</summary>
    public string lastResult = string.Empty;

    /// <summary>Takes the current Android activity.</summary>
    public void Init() =>
        jo = JavaBridge.Current.FindClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField);

    /// <summary>Asks the activity to start listening; its answer arrives through <see cref="Result"/>.</summary>
    public void StartListener()
    {
        if (jo == null)
        {
            Init();
        }

        jo!.Call("startSpeechListener");
    }

    /// <summary>Receives the recognised text from the Android side; the game does nothing more with it.</summary>
    public void Result(string recognizerResult) => lastResult = recognizerResult ?? string.Empty;

    /// <summary>Hands a listener's answer to every speech manager of the current world, as the activity's message does.</summary>
    internal static void Deliver(string recognizerResult)
    {
        foreach (var manager in (Live.Value ?? []).ToArray())
        {
            manager.Result(recognizerResult);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        (Live.Value ??= []).Add(this);
    }

    protected override void OnDestroy()
    {
        Live.Value?.Remove(this);
        base.OnDestroy();
    }
}
