namespace LuaFramework;

/// <summary>The recording components scripts reach: the voice recorder and the level-triggered recorder.</summary>
public static class AudioScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(MicroPhoneInput), typeof(AudioRecorder), typeof(RecordingState), typeof(VoiceLevel),
    ];

    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
