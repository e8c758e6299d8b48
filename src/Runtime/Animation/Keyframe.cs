namespace Wildpath.Runtime.Animation;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time and the slopes leaving it on either side.
/// An infinite tangent holds the value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
