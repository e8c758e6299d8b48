using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Animation;

/// <summary>
/// How one named part of a model moves in a clip: curves of its local position, rotation (Euler
/// degrees) and scale. A channel left null keeps the part's rest value.
/// </summary>
public sealed class PartTrack
{
    public PartTrack(string part)
    {
        Part = part;
    }

    /// <summary>The name of the child object it poses.</summary>
    public string Part { get; }

    public Vector3Curve? Position { get; set; }

    public Vector3Curve? Rotation { get; set; }

    public Vector3Curve? Scale { get; set; }

    public PartPose Sample(float time, PartPose rest) => new(
        Position?.Evaluate(time) ?? rest.Position,
        Rotation != null ? Angles.Euler(Rotation.Evaluate(time)) : rest.Rotation,
        Scale?.Evaluate(time) ?? rest.Scale);
}
