/*
 * Checks how AnimationCurve evaluates between its keys, outside them and with no usable input.
 */
namespace Lumberlight.Engine.Tests.Core;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(0.5f, 4f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, -2f)]
    [InlineData(5f, -2f)]
    public void Polyline_passes_through_its_points_and_holds_its_ends(float t, float expected)
    {
        // Straight lines join the points: 0.25 is halfway from 2 to 4, giving 3, and 0.75 halfway
        // from 4 to -2, giving 1.
        var curve = AnimationCurve.Polyline([(0f, 2f), (0.5f, 4f), (1f, -2f)]);
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Empty_curve_is_zero_and_a_single_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(0.5f, 7f)).Evaluate(0.9f));
        // A NaN time gives 0 and does not spread into the result.
        Assert.Equal(0f, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(float.NaN));
    }
}
