using PetHost.Engine.Core;
using PetHost.Engine.Video;

namespace LuaFramework;

/// <summary>Plays its object's video only while some camera sees it, so hidden videos cost nothing.</summary>
public sealed class VideoPlayerOptatime : Behaviour
{
    /// <summary>The video player on the same object; one is added when the object has none.</summary>
    public VideoPlayer? videoPlayer;

    protected override void OnStart()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer == null)
        {
            EngineLog.LogWarning($"{SceneObject.Name}: no video player; adding one");
            videoPlayer = SceneObject.AddComponent<VideoPlayer>();
        }
    }

    protected override void OnBecameVisible() => videoPlayer?.Play();

    protected override void OnBecameInvisible() => videoPlayer?.Pause();
}
