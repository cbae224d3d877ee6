namespace PetHost.Engine.Animation;

/// <summary>A named state of an animator controller and the clip it plays at a speed.</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed = 1f);
