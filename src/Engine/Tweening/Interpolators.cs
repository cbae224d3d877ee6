using System.Numerics;

namespace PetHost.Engine.Tweening;

/// <summary>The in-between values of the tweenable types. None clamp, so overshooting eases overshoot the value too.</summary>
internal static class Interpolators
{
    public static float Float(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Rounded to the nearest whole number (halves away from zero), so both ends are exact.</summary>
    public static int Int(int a, int b, float t) => (int)Math.Round(a + ((double)(b - a) * t), MidpointRounding.AwayFromZero);

    public static Vector2 Vector2(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public static Quaternion Quaternion(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);

    /// <summary>Euler angles in degrees, each axis turning the short way round (350 to 10 passes through 0).</summary>
    public static Vector3 EulerShortest(Vector3 a, Vector3 b, float t) => new(
        a.X + (ShortTurn(a.X, b.X) * t),
        a.Y + (ShortTurn(a.Y, b.Y) * t),
        a.Z + (ShortTurn(a.Z, b.Z) * t));

    /// <summary>The turn from a to b in degrees, in (−180, 180].</summary>
    private static float ShortTurn(float a, float b)
    {
        var turn = (b - a) % 360f;
        if (turn > 180f)
        {
            turn -= 360f;
        }
        else if (turn <= -180f)
        {
            turn += 360f;
        }

        return turn;
    }
}
