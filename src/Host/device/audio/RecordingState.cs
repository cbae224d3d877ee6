namespace LuaFramework;

/// <summary>Where an <see cref="AudioRecorder"/> is: stopped, starting, armed and waiting for voice, or keeping audio.</summary>
public enum RecordingState
{
    Stop = 0,
    Prepare = 1,
    Sleep = 2,
    Record = 3,
}
