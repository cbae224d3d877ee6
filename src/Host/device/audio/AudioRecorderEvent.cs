using PetHost.Engine.EventSystems;

namespace LuaFramework;

/// <summary>The argument-less event <see cref="AudioRecorder.OnRecordingStart"/> raises when capture has begun.</summary>
[Serializable]
public sealed class AudioRecorderEvent : UIEvent
{
}
