using System.Globalization;
using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Tweening;
using PetHost.Engine.UI;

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
    public static void ShakeSccreen(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var strength = new Vector3(ShakeStrength);
        camera.Transform.ShakePosition(ShakeSeconds, strength, ShakeVibrato, ShakeRandomness, fadeOut: true);
        camera.Transform.ShakeRotation(ShakeSeconds, strength, ShakeVibrato, ShakeRandomness, fadeOut: true);
    }

    /// <summary>
    /// Appends to <paramref name="sequence"/> a roll of a number from oldNum to newNum over rollTime seconds; each
    /// step writes the current value, truncated to an integer, into the label. vibrate is accepted and not used.
    /// </summary>
    public static void TextRollAnim(Sequence sequence, Text textLabel, bool vibrate, float oldNum, float newNum, float rollTime)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(textLabel);
        _ = vibrate;
        var value = oldNum;
        var roll = Tweens.To(() => value, v => value = v, newNum, rollTime)
            .OnUpdate(() => textLabel.Content = ((int)value).ToString("G", CultureInfo.InvariantCulture))
            .SetTarget(textLabel);
        sequence.Append(roll);
    }
}
