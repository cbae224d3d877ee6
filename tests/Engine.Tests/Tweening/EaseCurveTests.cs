/*
 * Checks EaseCurves.Evaluate directly at fixed times, without a runner or clock. AllEases feeds
 * all Ease values to the end-point theory, so a newly added curve is covered without touching it.
 * A second theory pins exact values of chosen curves, and a last fact covers those that leave the
 * 0 to 1 range on purpose.
 */
using PetHost.Engine.Tweening;

namespace PetHost.Engine.Tests.Tweening;

public sealed class EaseCurveTests
{
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_in_out_eases_pass_the_middle(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        // Time past the end must be held: 7 put straight into a quadratic would give 49.
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 7f), 5);
        // Selection goes by enum name, so an in-out curve named otherwise would miss the midpoint
        // check.
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
        {
            Assert.Equal(0.5f, EaseCurves.Evaluate(ease, 0.5f), 4);
        }
    }

    /// <summary>
    /// InQuad at 0.5 is 0.5 squared, 0.25, and OutQuad mirrors it as 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Curves_have_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Fact]
    public void Back_dips_below_the_start_and_overshoots_the_end_while_elastic_wobbles_past_both()
    {
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseCurves.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        Assert.True(EaseCurves.Evaluate(Ease.InElastic, 0.9f) < 0f);
    }
}
