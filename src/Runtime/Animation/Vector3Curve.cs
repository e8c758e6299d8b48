/*
 * Reads three independent scalar curves at one time and packs the results into a vector, which
 * PartTrack takes as a position, a scale or Euler degrees to turn into a quaternion. The static
 * factories build the three curves from vector keys or from one fixed value.
 */
using System.Numerics;

namespace Wildpath.Runtime.Animation;

/// <summary>Three curves read together: a position, a scale, or Euler angles in degrees.</summary>
public sealed class Vector3Curve
{
    public Vector3Curve(Curve x, Curve y, Curve z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Curve X { get; }
    public Curve Y { get; }
    public Curve Z { get; }

    public Vector3 Evaluate(float t) => new(X.Evaluate(t), Y.Evaluate(t), Z.Evaluate(t));

    /// <summary>Smooth keys through the given values at the given times.</summary>
    public static Vector3Curve Smooth(params (float Time, Vector3 Value)[] keys)
    {
        // Splits each key by axis under its shared time: (0.5, (1, 2, 3)) becomes x (0.5, 1), y
        // (0.5, 2) and z (0.5, 3).
        var xs = new (float, float)[keys.Length];
        var ys = new (float, float)[keys.Length];
        var zs = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            xs[i] = (keys[i].Time, keys[i].Value.X);
            ys[i] = (keys[i].Time, keys[i].Value.Y);
            zs[i] = (keys[i].Time, keys[i].Value.Z);
        }
        return new Vector3Curve(Curve.Smooth(xs), Curve.Smooth(ys), Curve.Smooth(zs));
    }

    public static Vector3Curve Constant(Vector3 value) =>
        new(Curve.Constant(0, 0, value.X), Curve.Constant(0, 0, value.Y), Curve.Constant(0, 0, value.Z));
}
