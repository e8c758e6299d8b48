/*
 * Evaluates small curves at, between and outside their keys and compares the results with values
 * worked out by hand. Samples names a curve and Make builds it; a second test covers adding keys
 * and the curve without any.
 */
using Wildpath.Runtime.Animation;

namespace Wildpath.Runtime.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// Outside the keys the nearest key's value holds: linear runs from 0 to 2, so -3 gives 0 and 9
    /// gives 10.
    /// </summary>
    public static TheoryData<string, float, float> Samples => new()
    {
        // curve, t, expected
        { "linear", 0f, 0f },
        { "linear", 1f, 5f },
        { "linear", 2f, 10f },
        { "linear", -3f, 0f },
        { "linear", 9f, 10f },
        { "slope", -90f, 1f },
        { "slope", -45f, 1f },
        { "slope", 0f, 1f },
        { "slope", 45f, 0.5f },
        { "slope", 90f, 0f },
        { "slope", 120f, 0f },
        { "tangents", 0.5f, 0.75f },
        { "step", 0.99f, 2f },
        { "step", 1f, 7f },
        { "constant", 0.3f, 4f },
    };

    /// <summary>
    /// In step, the infinite out tangent holds 2 right up to the next key, so 0.99 gives 2 and 1
    /// gives 7.
    /// </summary>
    private static Curve Make(string name) => name switch
    {
        "linear" => Curve.Linear(0, 0, 2, 10),
        // Flat tangents through (-90, 1), (0, 1), (90, 0): a smoothstep down from 0 to 90 degrees.
        "slope" => new Curve(new Keyframe(-90, 1), new Keyframe(0, 1), new Keyframe(90, 0)),
        // Hermite halfway: h10 * dt * out + h01 * 1 = 0.125 * 2 + 0.5.
        "tangents" => new Curve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0)),
        "step" => new Curve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 7)),
        "constant" => Curve.Constant(0, 1, 4),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Evaluates_at_keys_between_them_and_clamps_outside(string curve, float t, float expected)
    {
        Assert.Equal(expected, Make(curve).Evaluate(t), 4);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        // The keys go in out of order, and the second one at time 1 leaves three keys with 15 in
        // place of 10.
        var curve = new Curve();
        curve.AddKey(2, 20);
        curve.AddKey(0, 0);
        curve.AddKey(1, 10);
        curve.AddKey(1, 15);

        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(15f, curve.Evaluate(1));
        Assert.Equal(0f, new Curve().Evaluate(3));
    }
}
