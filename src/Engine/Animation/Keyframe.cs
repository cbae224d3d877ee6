namespace PetHost.Engine.Animation;

/// <summary>A value a bone takes at a time of its clip, in seconds from the clip's start.</summary>
public readonly record struct Keyframe<T>(float Time, T Value)
    where T : struct;
