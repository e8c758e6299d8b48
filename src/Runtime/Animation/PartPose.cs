/*
 * Holds one part's local pose as an immutable value; its record equality lets PoseRig.Apply skip
 * unchanged parts.
 */
using System.Numerics;

namespace Wildpath.Runtime.Animation;

/// <summary>A model part's local position, rotation and scale.</summary>
public readonly record struct PartPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static PartPose Lerp(PartPose a, PartPose b, float t)
    {
        // Past either end the nearer pose comes back exactly: t = 1.5 gives b.
        if (t <= 0f)
        {
            return a;
        }
        if (t >= 1f)
        {
            return b;
        }
        return new PartPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Vector3.Lerp(a.Scale, b.Scale, t));
    }
}
