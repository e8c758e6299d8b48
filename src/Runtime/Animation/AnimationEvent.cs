namespace Wildpath.Runtime.Animation;

/// <summary>At a time of a clip, calls an operation by name on the animated object (as a message: no receiver is fine).</summary>
public sealed record AnimationEvent(float Time, string Operation, object? Argument = null);
