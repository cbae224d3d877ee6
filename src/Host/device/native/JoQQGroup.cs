using PetHost.Engine.Core;
using PetHost.Engine.Device.Java;

namespace LuaFramework;

/// <summary>A button that invites the player into the game's chat group through the chat-group Java library.</summary>
public sealed class JoQQGroup : Behaviour
{
    /// <summary>The library class the group join goes through.</summary>
    public const string LibraryClass = "common.plus.joinqqgrouplibrary.JoinQQGroups";

    /// <summary>The Java utility object, made when the component starts.</summary>
    public JavaObject? _jo;

    /// <summary>The group key passed on Android (a deployment setting).</summary>
    public static string AndroidKey => NativeSettings.Current.ChatGroupAndroidKey;

    /// <summary>The group's number on iPhones (a deployment setting; unused here).</summary>
    public static string iOSUid => NativeSettings.Current.ChatGroupIosUid;

    /// <summary>The group key on iPhones (a deployment setting; unused here).</summary>
    public static string iOSKey => NativeSettings.Current.ChatGroupIosKey;

    /// <summary>Joins the group; a missing chat app or one too old is only logged.</summary>
    public void OnClick()
    {
        EngineLog.LogWarning("OnClick()");
        if (!JoinQQGroup())
        {
            EngineLog.LogWarning("未安装手Q或者版本不支持！");
        }
    }

    /// <summary>The library's "joinQQGroup" with <see cref="AndroidKey"/>: whether the join could be started.</summary>
    public bool JoinQQGroup() => CallAndroidMethod("joinQQGroup", AndroidKey) is true;

    /// <summary>Calls any method of the Java utility object with the given arguments and returns its result.</summary>
    /// <exception cref="InvalidOperationException">The component has not started yet.</exception>
    public object? CallAndroidMethod(string method, params object?[]? args)
    {
        var jo = _jo ?? throw new InvalidOperationException("JoQQGroup has not started: no Java utility object yet");
        return jo.Call<object?>(method, args);
    }

    protected override void OnStart() => _jo = JavaBridge.Current.NewObject(LibraryClass);
}
