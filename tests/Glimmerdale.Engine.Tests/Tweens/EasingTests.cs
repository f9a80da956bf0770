/*
 * Checks the easing curves as plain functions from progress to a factor of the change. Ordinary
 * curves share the tests for exact ends, continuity and known values. Punch has its own test
 * because it returns to 0 instead of ending at 1.
 */
using Glimmerdale.Engine.Tweens;

namespace Glimmerdale.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a new member is tested without being listed here; one that does not
    /// end at 1 has to be excluded like Punch.
    /// </summary>
    public static TheoryData<Ease> Curves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) if (e != Ease.Punch) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f)); // progress outside 0..1 is held at the ends
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_moves_continuously(Ease ease)
    {
        // Bounce, elastic and back curves swing, but no curve jumps between neighbouring instants.
        var previous = Easing.Evaluate(ease, 0);
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // One step is a thousandth of the run, so 0.05 leaves room for steep curves but not
            // for a jump.
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps from {previous} to {v} at {i / 1000f}");
            previous = v;
        }
    }

    /// <summary>
    /// For example, InQuad at 0.5 is 0.5 squared, 0.25, and OutQuad mirrors it to 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_have_their_textbook_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Punch_rises_to_the_full_change_and_settles_back_on_the_start()
    {
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 0));
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 1));
        // 1001 samples include both ends, so an index divided by 1000 is the progress.
        var samples = Enumerable.Range(0, 1001).Select(i => Easing.Evaluate(Ease.Punch, i / 1000f)).ToArray();
        var peak = Array.IndexOf(samples, samples.Max());
        Assert.InRange(samples[peak], 0.95f, 1.0001f);
        Assert.InRange(peak / 1000f, 0.05f, 0.25f); // early in the run
        Assert.True(samples.Min() < 0, "it swings back past the start");
        // Checks the last 5 percent of the run, so that ending on 0 makes no visible snap.
        Assert.True(samples.Skip(950).All(v => MathF.Abs(v) < 0.01f), "it has settled before the end");
    }
}
