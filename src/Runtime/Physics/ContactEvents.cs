/*
 * Buffers the contacts that begin while the solver runs and turns them into Collided calls once
 * Deliver is called. Record stores shape ids and copied values instead of the arbiter, and Deliver
 * looks up the owning colliders through the PhysicsWorld. Each contact reaches both sides, with
 * normal and velocity reversed for the second.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>Collects the contacts that begin during a step and reports them afterwards, to both sides.</summary>
internal sealed class ContactEvents
{
    private readonly PhysicsWorld _physics;
    private readonly List<Began> _began = new();

    public ContactEvents(PhysicsWorld physics)
    {
        _physics = physics;
        OnBeginCollide = Record;
    }

    public Action<Arbiter> OnBeginCollide { get; }

    private readonly record struct Began(ulong ShapeA, ulong ShapeB, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private void Record(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        ulong a = data.Key.Key1, b = data.Key.Key2;
        // Both bodies raise the event when both are rigid bodies.
        foreach (Began seen in _began)
        {
            if (seen.ShapeA == a && seen.ShapeB == b)
            {
                return;
            }
        }
        // RelativePosition1 is measured from the first body's position, so adding that gives a
        // world point.
        JVector point = arbiter.Body1.Position + data.Contact0.RelativePosition1;
        // Linear velocities of the bodies only; spin at the contact point is not included.
        JVector relative = arbiter.Body1.Velocity - arbiter.Body2.Velocity;
        _began.Add(new Began(a, b, JitterMath.ToV(point), JitterMath.ToV(data.Contact0.Normal), JitterMath.ToV(relative)));
    }

    public void Deliver()
    {
        if (_began.Count == 0)
        {
            return;
        }
        // Copied and cleared before any handler runs, so a contact recorded meanwhile waits for
        // the next call and cannot disturb this loop.
        Began[] batch = _began.ToArray();
        _began.Clear();
        foreach (Began b in batch)
        {
            Collider? first = _physics.OwnerOf(b.ShapeA);
            Collider? second = _physics.OwnerOf(b.ShapeB);
            // With either owner gone, neither side is told.
            if (first == null || second == null)
            {
                continue;
            }
            // The library's normal pushes the second shape away from the first.
            var forFirst = new Collision(first, second, b.Point, -b.Normal, b.RelativeVelocity);
            _physics.Deliver(first, nameof(Component.Collided), forFirst, static (c, e) => c.Collided(e));
            _physics.Deliver(second, nameof(Component.Collided), forFirst.Flipped(), static (c, e) => c.Collided(e));
        }
    }
}
