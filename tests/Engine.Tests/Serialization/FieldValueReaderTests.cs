/*
 * Checks how JSON values are read into typed fields. One table lists values that fit with their
 * expected results, the other lists misfits with a part of the message they must produce; both go
 * through TryRead, which reports failure by its return value and an error text.
 */
using System.Numerics;
using System.Text.Json;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Tests.Serialization;

public sealed class FieldValueReaderTests
{
    /// <summary>
    /// The object lookup finds nothing, so every reference fails, as the 'Nowhere' case needs.
    /// </summary>
    private readonly FieldValueReader reader = new(_ => null, null);

    /// <summary>
    /// Colour channels are given from 0 to 1 and stored as bytes, so 1 becomes 255. Enums may be
    /// given by number, null fits only a nullable number, and 255 is the largest value a byte
    /// takes; 256 is among the misfits below.
    /// </summary>
    public static TheoryData<string, Type, object?> Fitting => new()
    {
        { "[1, 2]", typeof(Vector2), new Vector2(1, 2) },
        { "[0, 0, 0, 1]", typeof(Quaternion), Quaternion.Identity },
        { "[1, 2, 3, 4]", typeof(Rect), new Rect(1, 2, 3, 4) },
        { "[1, 0, 0, 1]", typeof(Color32), new Color32(255, 0, 0, 255) },
        { "1", typeof(ProbeMood), ProbeMood.Happy },
        { "null", typeof(int?), null },
        { "7", typeof(int?), 7 },
        { "255", typeof(byte), (byte)255 },
        { "2.5", typeof(double), 2.5 },
    };

    [Theory]
    [MemberData(nameof(Fitting))]
    public void Values_that_fit_their_type_are_read(string json, Type type, object? expected)
    {
        // The reader's error text doubles as the assertion message, so a failing row says why it
        // was refused.
        Assert.True(reader.TryRead(Parse(json), type, out var value, out var error), error);
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("256", typeof(byte), "does not fit Byte")]
    [InlineData("1.5", typeof(int), "does not fit Int32")]
    [InlineData("null", typeof(int), "null does not fit")]
    [InlineData("\"Sad\"", typeof(ProbeMood), "a ProbeMood name or number")]
    [InlineData("[1, 2, 3]", typeof(Vector2), "an array of 2 numbers")]
    [InlineData("{\"Level\": 1, \"Rank\": 2}", typeof(ProbeStats), "no stored field 'Rank'")]
    [InlineData("{\"ref\": \"Nowhere\"}", typeof(PetHost.Engine.Core.SceneObject), "no object 'Nowhere'")]
    [InlineData("{}", typeof(System.IO.Stream), "cannot be stored")]
    public void Values_that_do_not_fit_say_why(string json, Type type, string expected)
    {
        Assert.False(reader.TryRead(Parse(json), type, out _, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The clone stays usable without depending on the lifetime of the parsed document.
    /// </summary>
    private static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement.Clone();
}
