using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>The small moves the patrols share.</summary>
public static class PatrolStep
{
    /// <summary>A new heading: a random whole number of degrees of yaw; the other angles stay.</summary>
    public static void RandomTurn(GameInstance game, Transform t)
    {
        Vector3 e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, game.Random.Next(0, 360), e.Z);
    }

    public static Vector3 Forward(Transform t)
    {
        Vector3 f = t.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>Outside its home radius, the monster turns to walk back towards home.</summary>
    public static void Leash(Transform t, Vector3 home, float radius)
    {
        Vector3 away = t.Position - home;
        away.Y = 0f;
        if (away.Length() > radius && Vector3.Dot(away, Forward(t)) > 0f)
        {
            t.LookAt(new Vector3(home.X, t.Position.Y, home.Z));
        }
    }

    /// <summary>The horizontal speed that reaches <paramref name="goal"/> this frame without passing it.</summary>
    public static Vector3 Towards(Transform t, Vector3 goal, float speed, float dt)
    {
        Vector3 d = goal - t.Position;
        d.Y = 0f;
        float left = d.Length();
        if (left < 1e-5f || dt <= 0f)
        {
            return Vector3.Zero;
        }
        return d / left * MathF.Min(speed, left / dt);
    }
}
