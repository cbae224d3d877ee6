using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Tweening;

namespace LuaFramework;

public static partial class Util
{
    private const float ShakeSeconds = 1f;
    private const float ShakeStrength = 0.5f;
    private const int ShakeVibrato = 10;
    private const float ShakeRandomness = 90f;

    /// <summary>
    /// Shakes the camera's node: its position, then its rotation, each for 1 s with strength 0.5 on every
    /// axis, 10 vibrations and randomness 90, fading out.
    /// </summary>
    public static void ShakeSccreen(Component camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var strength = new Vector3(ShakeStrength);
        camera.Transform.ShakePosition(ShakeSeconds, strength, ShakeVibrato, ShakeRandomness, fadeOut: true);
        camera.Transform.ShakeRotation(ShakeSeconds, strength, ShakeVibrato, ShakeRandomness, fadeOut: true);
    }
}
