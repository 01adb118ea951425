/*
 * Runs Eases.Evaluate over each Ease value at both ends and against computed samples, and pins the
 * default curve.
 */
using Qrn.Engine.Tweening;

namespace Qrn.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Listing the enum's values brings a newly added ease under the end-point test by itself.
        foreach (var ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Progress past 1 is held at the end value.
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        Assert.True(float.IsFinite(Eases.Evaluate(ease, 0.37f)));
    }

    /// <summary>
    /// InOutQuad joins two mirrored halves: 2 × 0.25² = 0.125 and 1 − 2 × 0.25² = 0.875. InBack
    /// dips below zero before it rises.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    public void Eases_give_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Eases.Default);
    }
}
