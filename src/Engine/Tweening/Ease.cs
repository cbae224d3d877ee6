namespace PetHost.Engine.Tweening;

/// <summary>
/// How a tween's progress maps to its value: <see cref="Linear"/> or one of the usual curves, each eased in
/// (slow start), out (slow end) or in and out. <see cref="Tweener.DefaultEase"/> is <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    /// <summary>Progress as it is.</summary>
    Linear = 0,

    /// <summary>The gentlest curve, slow at the start.</summary>
    InSine,

    /// <summary>The gentlest curve, slow at the end.</summary>
    OutSine,

    /// <summary>The gentlest curve, slow at both ends.</summary>
    InOutSine,

    /// <summary>A square curve, slow at the start.</summary>
    InQuad,

    /// <summary>A square curve, slow at the end.</summary>
    OutQuad,

    /// <summary>A square curve, slow at both ends.</summary>
    InOutQuad,

    /// <summary>A cubic curve, slow at the start.</summary>
    InCubic,

    /// <summary>A cubic curve, slow at the end.</summary>
    OutCubic,

    /// <summary>A cubic curve, slow at both ends.</summary>
    InOutCubic,

    /// <summary>A fourth-power curve, slow at the start.</summary>
    InQuart,

    /// <summary>A fourth-power curve, slow at the end.</summary>
    OutQuart,

    /// <summary>A fourth-power curve, slow at both ends.</summary>
    InOutQuart,

    /// <summary>A fifth-power curve, slow at the start.</summary>
    InQuint,

    /// <summary>A fifth-power curve, slow at the end.</summary>
    OutQuint,

    /// <summary>A fifth-power curve, slow at both ends.</summary>
    InOutQuint,

    /// <summary>An exponential curve, the steepest here, slow at the start.</summary>
    InExpo,

    /// <summary>An exponential curve, the steepest here, slow at the end.</summary>
    OutExpo,

    /// <summary>An exponential curve, the steepest here, slow at both ends.</summary>
    InOutExpo,

    /// <summary>A quarter circle, slow at the start.</summary>
    InCirc,

    /// <summary>A quarter circle, slow at the end.</summary>
    OutCirc,

    /// <summary>A quarter circle, slow at both ends.</summary>
    InOutCirc,

    /// <summary>Pulls back a little before moving.</summary>
    InBack,

    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,

    /// <summary>A little overshoot, slow at both ends.</summary>
    InOutBack,

    /// <summary>A spring that overshoots and wobbles, at the start.</summary>
    InElastic,

    /// <summary>A spring that overshoots and wobbles, at the end.</summary>
    OutElastic,

    /// <summary>A spring that overshoots and wobbles, at both ends.</summary>
    InOutElastic,

    /// <summary>A ball bouncing to rest, at the start.</summary>
    InBounce,

    /// <summary>A ball bouncing to rest, at the end.</summary>
    OutBounce,

    /// <summary>A ball bouncing to rest, at both ends.</summary>
    InOutBounce,
}
