namespace Wildpath.Runtime.Navigation;

/// <summary>
/// What the level has at one point of the ground plane: true with the ground height when a walker
/// can stand there, false when it is blocked (a wall, water, nothing to stand on).
/// </summary>
public delegate bool GroundProbe(float x, float z, out float height);
