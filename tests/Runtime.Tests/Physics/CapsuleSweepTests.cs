using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wildpath.Runtime.Physics;
using static Jitter2.Collision.SupportPrimitives;

namespace Wildpath.Runtime.Tests.Physics;

/// <summary>The controller's exact capsule sweeps against boxes, spheres and capsules.</summary>
public class CapsuleSweepTests
{
    // The moving capsule: radius 0.5, sphere centres 0.5 above and below its middle.
    private const float Radius = 0.5f;
    private const float HalfLength = 0.5f;

    private static readonly Quaternion s_turned45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    private static ConvexSolid Solid(string shape) => shape switch
    {
        // A 2 m cube at the origin.
        "box" => ConvexSolid.Box(Vector3.Zero, Vector3.One, Quaternion.Identity),
        // The same cube turned 45 degrees about Y: an edge faces -X at x = -sqrt 2.
        "turned box" => ConvexSolid.Box(Vector3.Zero, Vector3.One, s_turned45),
        "sphere" => ConvexSolid.Sphere(Vector3.Zero, 1f),
        // An upright post of radius 0.3 from y = -1 to 1 (sphere centres).
        "post" => ConvexSolid.Capsule(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.3f),
        // A triangle whose winding faces down: met from above, on its back.
        "triangle back" => ConvexSolid.Triangle(new Vector3(-2f, 0f, -2f), new Vector3(2f, 0f, -2f), new Vector3(0f, 0f, 2f)),
        // A log of radius 0.3 lying along X.
        _ => ConvexSolid.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.3f),
    };

    private static bool Sweep(ConvexSolid solid, Vector3 middle, Vector3 direction, float maxDistance, out float distance, out Vector3 point, out Vector3 normal, out bool inside)
    {
        var half = new Vector3(0f, HalfLength, 0f);
        return CapsuleSweep.Solid(middle - half, middle + half, Radius, Vector3.Normalize(direction), maxDistance, solid, out distance, out point, out normal, out inside);
    }

    [Theory]
    // shape, capsule middle, direction, expected distance, expected normal
    [InlineData("box", -3f, 0f, 0f, 1f, 0f, 0f, 1.5f, -1f, 0f, 0f)]
    [InlineData("box", 0.3f, 3f, 0.2f, 0f, -1f, 0f, 1f, 0f, 1f, 0f)]
    // Diagonally onto the vertical edge at (-1, -1): the axis stops 0.5 short of it.
    [InlineData("box", -3f, 0f, -3f, 1f, 0f, 1f, 2.3284271f, -0.70710677f, 0f, -0.70710677f)]
    // Up from below onto the bottom face's edge along Z at x = 1.
    [InlineData("box", 1.2f, -3f, 0f, 0f, 1f, 0f, 1.0417424f, 0.4f, -0.9165151f, 0f)]
    [InlineData("turned box", -3f, 0f, 0f, 1f, 0f, 0f, 1.0857865f, -1f, 0f, 0f)]
    [InlineData("sphere", -3f, 0f, 0f, 1f, 0f, 0f, 1.5f, -1f, 0f, 0f)]
    [InlineData("sphere", 0f, 4f, 0f, 0f, -1f, 0f, 2f, 0f, 1f, 0f)]
    [InlineData("post", -3f, 0.5f, 0f, 1f, 0f, 0f, 2.2f, -1f, 0f, 0f)]
    [InlineData("log", 0.5f, 3f, 0f, 0f, -1f, 0f, 1.7f, 0f, 1f, 0f)]
    [InlineData("triangle back", 0f, 3f, 0f, 0f, -1f, 0f, 2f, 0f, 1f, 0f)]
    // Across the log's end: its rounded end meets the capsule's side.
    [InlineData("log", 3f, 0f, 0f, -1f, 0f, 0f, 1.2f, 1f, 0f, 0f)]
    public void A_sweep_stops_at_first_contact_with_the_surface_normal(string shape, float x, float y, float z, float dx, float dy, float dz,
        float expectedDistance, float nx, float ny, float nz)
    {
        ConvexSolid solid = Solid(shape);

        Assert.True(Sweep(solid, new Vector3(x, y, z), new Vector3(dx, dy, dz), 10f, out float distance, out Vector3 point, out Vector3 normal, out bool inside));

        Assert.False(inside);
        Assert.Equal(expectedDistance, distance, 3);
        Assert.Equal(new Vector3(nx, ny, nz), normal, new Vector3Comparer(1e-3f));
        // The contact is on the moved capsule's surface.
        var middle = new Vector3(x, y, z) + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance;
        Vector3 axis = CapsuleSweep.ClosestOnSegment(middle - new Vector3(0f, HalfLength, 0f), middle + new Vector3(0f, HalfLength, 0f), point);
        Assert.Equal(Radius, Vector3.Distance(axis, point), 3);
    }

    [Theory]
    // Moving away, passing beside, and stopping short.
    [InlineData("box", -3f, 0f, 0f, -1f, 0f, 0f, 10f)]
    [InlineData("box", -3f, 0f, 1.6f, 1f, 0f, 0f, 10f)]
    [InlineData("box", -3f, 0f, 0f, 1f, 0f, 0f, 1.4f)]
    [InlineData("turned box", -3f, 3f, 0f, 1f, 0f, 0f, 10f)]
    [InlineData("sphere", -3f, 0f, 1.6f, 1f, 0f, 0f, 10f)]
    [InlineData("post", -3f, 3f, 0f, 1f, 0f, 0f, 10f)]
    [InlineData("log", 0f, 3f, 0.85f, 0f, -1f, 0f, 10f)]
    public void A_sweep_that_never_reaches_the_solid_misses(string shape, float x, float y, float z, float dx, float dy, float dz, float maxDistance)
    {
        Assert.False(Sweep(Solid(shape), new Vector3(x, y, z), new Vector3(dx, dy, dz), maxDistance, out _, out _, out _, out _));
    }

    [Theory]
    // Overlapping by 1 cm: inside. A hair away (within the overlap allowance) and closing in: a contact at once, not inside.
    [InlineData("box", -1.49f, true)]
    [InlineData("box", -1.49995f, false)]
    [InlineData("sphere", -1.49f, true)]
    [InlineData("sphere", -1.49995f, false)]
    [InlineData("post", -0.79f, true)]
    [InlineData("post", -0.79995f, false)]
    public void Overlapping_at_the_start_is_inside_but_touching_stops_at_once(string shape, float x, bool expectInside)
    {
        Assert.True(Sweep(Solid(shape), new Vector3(x, 0f, 0f), Vector3.UnitX, 1f, out float distance, out _, out Vector3 normal, out bool inside));

        Assert.Equal(expectInside, inside);
        Assert.Equal(0f, distance, 4);
        Assert.True(normal.X < -0.99f, $"normal {normal}");
    }

    [Theory]
    [InlineData("box", 1)]
    [InlineData("box", 2)]
    [InlineData("sphere", 3)]
    [InlineData("capsule", 4)]
    [InlineData("capsule", 5)]
    public void Sweeps_agree_with_the_physics_library_on_random_cases(string shape, int seed)
    {
        var random = new Random(seed);
        var capsule = new Capsule(Radius, HalfLength);
        JQuaternion identity = JQuaternion.Identity;
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            Vector3 center = RandomVector(random, 1f);
            Quaternion turn = Quaternion.Normalize(new Quaternion(RandomVector(random, 1f), random.NextSingle() + 0.1f));
            var size = new Vector3(0.3f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 2f);
            float radius = 0.2f + random.NextSingle();
            float length = random.NextSingle() * 2f;
            RigidBodyShape other;
            ConvexSolid solid;
            switch (shape)
            {
                case "box":
                    other = new BoxShape(size.X, size.Y, size.Z);
                    solid = ConvexSolid.Box(center, size * 0.5f, turn);
                    break;
                case "sphere":
                    other = new SphereShape(radius);
                    solid = ConvexSolid.Sphere(center, radius);
                    break;
                default:
                {
                    other = new CapsuleShape(radius, length);
                    Vector3 half = Vector3.Transform(new Vector3(0f, length * 0.5f, 0f), turn);
                    solid = ConvexSolid.Capsule(center - half, center + half, radius);
                    break;
                }
            }
            // From a few metres out, aimed roughly at the solid.
            Vector3 start = center + Vector3.Normalize(RandomVector(random, 1f)) * 4f;
            Vector3 direction = Vector3.Normalize(center + RandomVector(random, 1.2f) - start);
            const float reach = 8f;

            bool ours = Sweep(solid, start, direction, reach, out float distance, out _, out Vector3 normal, out bool inside);

            JQuaternion orientation = JitterMath.ToJ(turn);
            JVector position = JitterMath.ToJ(start), otherPosition = JitterMath.ToJ(center), sweep = JitterMath.ToJ(direction), none = JVector.Zero;
            bool theirs = NarrowPhase.Sweep(in capsule, in other, in identity, in orientation, in position, in otherPosition, in sweep, in none,
                out _, out _, out JVector theirNormal, out float theirDistance) && theirDistance <= reach;
            if (theirs && theirDistance <= 0f)
            {
                // Started overlapping: ours must say so too.
                Assert.True(ours && inside, $"case {i}: the library starts inside, ours does not");
                continue;
            }
            Assert.False(inside, $"case {i}: ours starts inside at {start}");
            Assert.True(ours == theirs, $"case {i}: ours {(ours ? "hits" : "misses")} at {distance}, the library {(theirs ? "hits" : "misses")} at {theirDistance}");
            if (ours)
            {
                hits++;
                Assert.True(Math.Abs(distance - theirDistance) < 2e-3f, $"case {i}: distance {distance}, the library's {theirDistance} gaps {Gap(solid, start + direction * distance)} {Gap(solid, start + direction * theirDistance)} dir {direction} n {normal} their {-JitterMath.ToV(theirNormal)}");
                Assert.True(Vector3.Dot(normal, -JitterMath.ToV(theirNormal)) > 0.99f, $"case {i}: normal {normal}, the library's {-JitterMath.ToV(theirNormal)}");
            }
        }
        // The cases are aimed so that most of them hit.
        Assert.True(hits > 100, $"only {hits} hits");
    }

    private static float Gap(ConvexSolid solid, Vector3 middle) => CapsuleSweep.Closest(middle - new Vector3(0f, HalfLength, 0f), middle + new Vector3(0f, HalfLength, 0f), solid, out _, out _) - Radius - solid.Radius;

    private static Vector3 RandomVector(Random random, float scale) =>
        new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * scale;

    [Theory]
    // Segment, box half size, expected distance.
    [InlineData(-3f, 0f, 0f, -2f, 0f, 0f, 1f)]
    [InlineData(-3f, 2f, 0f, 3f, 2f, 0f, 1f)]
    // Diagonal past a corner: the nearest point of the segment is its middle.
    [InlineData(-2f, 2f, 0f, 0f, 4f, 0f, 1.4142135f)]
    [InlineData(-3f, 0f, 0f, 3f, 0f, 0f, 0f)]
    [InlineData(2f, 2f, 2f, 2f, 2f, 2f, 1.7320508f)]
    public void The_distance_from_a_segment_to_a_box_is_exact(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        float gap = CapsuleSweep.SegmentBoxDistance(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.One, out Vector3 onSegment, out Vector3 onBox);

        Assert.Equal(expected, gap, 4);
        Assert.Equal(gap, Vector3.Distance(onSegment, onBox), 4);
    }
}
