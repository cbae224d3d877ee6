using PetHost.Engine.Assets;
using PetHost.Engine.EventSystems;

namespace LuaFramework;

/// <summary>The event <see cref="AudioRecorder.OnRecordingEnd"/> raises with the audio a recording kept.</summary>
[Serializable]
public sealed class AudioRecorderClipEvent : UIEvent<AudioClip>
{
}
