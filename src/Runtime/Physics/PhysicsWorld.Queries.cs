/*
 * Answers ray, sweep and overlap questions against the physics trees and serves the sweeps of
 * character controllers. A query checks its input, stores its mask, trigger flag and exclusion
 * through BeginQuery, then asks the main tree, the terrains and, on request, the trigger tree;
 * casts for one nearest hit narrow the limit as they go. Because the filters read shared fields,
 * one query must finish before the next begins. Controllers bracket a move with
 * BeginControllerMove and EndControllerMove so that SweepController can reuse one gathered set,
 * while RaycastSolid and Depenetrate do their own searches.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using static Jitter2.Collision.SupportPrimitives;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

// Ray, line, sweep and overlap queries. They use their layer mask but not the pair switch, skip
// triggers unless asked, and allocate nothing: filters are made once and read the query's state
// from fields (the world runs on the main loop only).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A starting capacity, not a cap: a spot with more than 512 candidates still works, but its
    /// list has to grow.
    /// </summary>
    private const int CandidateRoom = 512;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    // Room for a crowded spot up front: a list that grows in play allocates in the middle of a frame.
    private readonly List<IDynamicTreeProxy> _queryCandidates = new(CandidateRoom);
    // A list sorted with a comparer object wraps it in a new delegate every time: sort with one made once.
    private static readonly Comparison<RaycastHit> s_nearestFirst = static (x, y) => x.Distance.CompareTo(y.Distance);
    /// <summary>
    /// Scratch for GatherSolids, emptied before and after each use.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _moveCandidates = new(CandidateRoom);
    // What a controller's move can touch: solid shapes only, with their owners, sorted out once per move.
    private readonly List<SolidCandidate> _moveSolids = new(CandidateRoom);
    /// <summary>
    /// Kept apart from _moveSolids so that a sweep leaving the gathered box can collect its own
    /// solids without destroying the set that the move's later sweeps still need.
    /// </summary>
    private readonly List<SolidCandidate> _sweepSolids = new(CandidateRoom);
    /// <summary>
    /// The region _moveSolids was gathered for. It means something only while _moveOwner is set.
    /// </summary>
    private JBoundingBox _moveBox;
    /// <summary>
    /// Set between BeginControllerMove and EndControllerMove. A sweep by a different controller
    /// does not match it and gathers for itself.
    /// </summary>
    private CharacterController? _moveOwner;

    private int _queryMask;
    private bool _queryTriggers;
    private Collider? _queryExclude;
    /// <summary>
    /// Lets SweepPost keep hits at distance 0. BeginQuery clears it, so a query that wants them has
    /// to set it after that call.
    /// </summary>
    private bool _sweepKeepsOverlaps;
    private JVector _rayOrigin;
    private JVector _rayDirection;
    /// <summary>
    /// Both limit and result: it starts at the ray's reach and shrinks with each nearer triangle. A
    /// null _triangleCollider means no triangle was hit, whatever this holds.
    /// </summary>
    private float _triangleLambda;
    private JVector _triangleNormal;
    private Collider? _triangleCollider;

    /// <summary>
    /// The shared test of whether a collider counts for the current query. A proxy without an owner
    /// is refused, which is why callers may use c! once this has returned true.
    /// </summary>
    private bool Accepts(Collider? c)
    {
        if (c == null || ReferenceEquals(c, _queryExclude))
        {
            return false;
        }
        if (c.IsTrigger && !_queryTriggers)
        {
            return false;
        }
        // The pair switch applies just while a controller's ray has set _controller; other queries
        // leave it null and skip this.
        if (_controller != null && Ignores(_controller, c))
        {
            return false;
        }
        // Mask 5 (binary 101) accepts layers 0 and 2. The test is != 0 rather than > 0 because the
        // bit of layer 31 makes the result negative.
        return (_queryMask & (1 << c.SceneObject.Layer)) != 0;
    }

    /// <summary>
    /// Returning true hands the shape to the tree's own ray test. Triangles return false even when
    /// hit, because their result is already in the _triangle fields; whoever casts with this filter
    /// must therefore compare those fields with the tree's answer afterwards.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        Collider? c = OwnerOf(proxy);
        if (!Accepts(c))
        {
            return false;
        }
        if (proxy is TriangleShape triangle)
        {
            if (c is TerrainCollider { Cells: not null })
            {
                // Walked cell by cell before the tree is asked.
                return false;
            }
            // Our own test, so rays through corners and edges of a mesh do not slip between triangles.
            if (RayTriangle(triangle, out float lambda, out JVector normal) && lambda < _triangleLambda)
            {
                _triangleLambda = lambda;
                _triangleNormal = normal;
                _triangleCollider = c;
            }
            return false;
        }
        return true;
    }

    // A ray that starts inside a collider does not hit it.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// Unlike RayPre this lets triangles through, so the tree's sweep tests them like other shapes.
    /// </summary>
    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(OwnerOf(proxy));

    // Sweeps that start overlapping a collider do not report it, unless a controller asks.
    private bool SweepPost(DynamicTree.SweepCastResult result) => _sweepKeepsOverlaps || result.Lambda > 0f;

    /// <summary>
    /// Must run before a filter is used. It overwrites all four settings so that nothing carries
    /// over from the previous query, but leaves the ray and triangle fields, which each ray query
    /// sets itself.
    /// </summary>
    private void BeginQuery(int layerMask, bool includeTriggers, Collider? exclude = null)
    {
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryExclude = exclude;
        _sweepKeepsOverlaps = false;
    }

    /// <summary>
    /// Shapes hold their corners relative to a body, while the ray is in world space, so the
    /// corners are brought to the world first.
    /// </summary>
    private bool RayTriangle(TriangleShape triangle, out float lambda, out JVector normal)
    {
        triangle.GetWorldVertices(out JVector a, out JVector b, out JVector c);
        return RayTriangle(a, b, c, _rayOrigin, _rayDirection, out lambda, out normal);
    }

    /// <summary>Front faces only; edges count as inside.</summary>
    internal static bool RayTriangle(JVector a, JVector b, JVector c, JVector origin, JVector direction, out float lambda, out JVector normal)
    {
        lambda = 0f;
        JVector e1 = b - a, e2 = c - a;
        normal = JVector.Cross(e1, e2);
        float facing = JVector.Dot(direction, normal);
        // The normal is e1 x e2, so a ray running against it has a negative dot product. Zero or
        // more means a back face, a ray in the triangle's plane, or a triangle without area.
        if (facing >= 0f)
        {
            return false;
        }
        // Solves for u along e1, v along e2 and lambda along the ray. With a = (0,0,0), b =
        // (0,0,1), c = (1,0,0) and a ray from (0.25,2,0.25) straight down, the normal is (0,1,0),
        // det is 1, u and v are both 0.25, and lambda is 2.
        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        // det is the negative of facing, so a tiny value means a sliver of a triangle or a nearly
        // edge-on ray; dividing by it would magnify rounding errors.
        if (Math.Abs(det) < 1e-12f)
        {
            return false;
        }
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        // A small overlap past each edge, in units of u and v. Two triangles that share an edge
        // both accept a ray running along it, so rounding cannot make both refuse it.
        const float edge = 1e-5f;
        if (u < -edge || u > 1f + edge)
        {
            return false;
        }
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        // u + v up to 1 bounds the edge between b and c, and v from 0 the edge between a and b.
        if (v < -edge || u + v > 1f + edge)
        {
            return false;
        }
        lambda = JVector.Dot(e2, q) * inv;
        // The triangle lies behind the origin or passes through it. After a false return, lambda
        // and normal may hold leftovers and must not be read.
        if (lambda <= 0f)
        {
            return false;
        }
        // Left until the hit is certain, so misses do not pay for the square root.
        normal = JVector.Normalize(normal);
        return true;
    }

    /// <summary>The nearest collider along a ray, within a distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values. Adding the three coordinates tests them together: one NaN or infinity makes the
        // sum not finite.
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        BeginQuery(layerMask, includeTriggers);
        // With a unit direction, lambda is a distance in world units: a direction of (0,0,5)
        // reaches just as far as (0,0,1).
        Vector3 unit = direction / length;
        // An unlimited ray is given a finite reach of 1e7, so that the tree and the triangle test
        // work with an ordinary number.
        float limit = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        _rayOrigin = JitterMath.ToJ(origin);
        _rayDirection = JitterMath.ToJ(unit);
        _triangleLambda = limit;
        _triangleCollider = null;
        // Needs the ray fields set above, and comes before the tree cast so that the cast starts
        // from whatever limit _triangleLambda has by then.
        WalkTerrains();
        // The returned lambda covers shapes other than triangles; triangles met on the way are
        // recorded by RayPre in the fields.
        bool found = Tree.RayCast(_rayOrigin, _rayDirection, _triangleLambda, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        // Triggers live in a tree of their own. The search stops at the best shape hit so far, or
        // at the triangle limit when there is none, and a trigger has to be strictly nearer to
        // replace a hit.
        if (includeTriggers && _triggerWorld.DynamicTree.RayCast(_rayOrigin, _rayDirection, found ? lambda : _triangleLambda, _rayPre, _rayPost,
                out IDynamicTreeProxy? volume, out JVector volumeNormal, out float volumeLambda) && (!found || volumeLambda < lambda))
        {
            (found, proxy, normal, lambda) = (true, volume, volumeNormal, volumeLambda);
        }
        // Settles triangle against shape: a sphere at 8 and a triangle at 5 give the triangle. At
        // equal distances the shape is kept.
        if (_triangleCollider != null && (!found || _triangleLambda < lambda))
        {
            hit = new RaycastHit { Point = origin + unit * _triangleLambda, Normal = JitterMath.ToV(_triangleNormal), Distance = _triangleLambda, Collider = _triangleCollider };
            return true;
        }
        if (!found || proxy == null)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + unit * lambda, Normal = JitterMath.ToV(normal), Distance = lambda, Collider = OwnerOf(proxy) };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, out _, includeTriggers);

    /// <summary>The first collider on the segment from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.All, bool includeTriggers = false)
    {
        Vector3 d = end - start;
        float length = d.Length();
        // A segment without length has no direction to cast along, so it reports no hit, even when
        // the point lies inside a collider.
        if (!(length > 1e-12f))
        {
            hit = default;
            return false;
        }
        // d need not be normalised, since Raycast does that. From (0,0,0) to (0,3,4) the length is
        // 5, and this becomes the limit that ends the ray at the second point.
        return Raycast(start, d, length, layerMask, out hit, includeTriggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.All, bool includeTriggers = false) =>
        Linecast(start, end, out _, layerMask, includeTriggers);

    /// <summary>Every collider along a ray (the nearest hit on each), nearest first, into the caller's list; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = LayerMask.All, bool includeTriggers = false)
    {
        // Cleared before the input is checked, so a refused ray leaves an empty list and not the
        // hits of an earlier call.
        results.Clear();
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f))
        {
            return 0;
        }
        BeginQuery(layerMask, includeTriggers);
        Vector3 unit = direction / length;
        JVector o = JitterMath.ToJ(origin), d = JitterMath.ToJ(unit);
        _queryCandidates.Clear();
        // Collects shapes by their boxes, with no distance limit and no filter; owner, layer and
        // distance are checked one by one below.
        Tree.Query(_queryCandidates, in o, in d);
        _terrainWorld.DynamicTree.Query(_queryCandidates, in o, in d);
        if (includeTriggers)
        {
            _triggerWorld.DynamicTree.Query(_queryCandidates, in o, in d);
        }
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            IDynamicTreeProxy proxy = _queryCandidates[i];
            Collider? c = OwnerOf(proxy);
            if (!Accepts(c))
            {
                continue;
            }
            float lambda;
            JVector normal;
            // Triangles are tested here and not through RayPre, whose fields have room for a
            // single nearest hit, while this needs one for each collider.
            if (proxy is TriangleShape triangle)
            {
                triangle.GetWorldVertices(out JVector a, out JVector b, out JVector cc);
                if (!RayTriangle(a, b, cc, o, d, out lambda, out normal))
                {
                    continue;
                }
            }
            else if (proxy is not IRayCastable castable || !castable.RayCast(in o, in d, out normal, out lambda) || !(lambda > 0f))
            {
                continue;
            }
            if (lambda > maxDistance)
            {
                continue;
            }
            var hit = new RaycastHit { Point = origin + unit * lambda, Normal = JitterMath.ToV(normal), Distance = lambda, Collider = c };
            // A collider can own many shapes, and a mesh many triangles, yet gets one entry. Hits
            // on the same mesh at 7, 4 and 6 add 7, replace it with 4 and ignore 6.
            int existing = IndexOf(results, c!);
            if (existing < 0)
            {
                results.Add(hit);
            }
            else if (lambda < results[existing].Distance)
            {
                results[existing] = hit;
            }
        }
        // Sorting waits until the end because replacing an entry changes its distance. Hits at
        // equal distances come in no promised order.
        results.Sort(s_nearestFirst);
        return results.Count;
    }

    /// <summary>
    /// A linear search by reference, which needs no extra set and suits the short lists a ray
    /// yields; -1 means the collider has no hit yet.
    /// </summary>
    private static int IndexOf(List<RaycastHit> hits, Collider c)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (ReferenceEquals(hits[i].Collider, c))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Sweeps a sphere along a direction; colliders it starts inside are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All, bool includeTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        // The negated comparisons turn away NaN too. A radius of 0 is refused: that would be a
        // ray, which Raycast handles.
        if (!(length > 1e-12f) || !(radius > 0f) || !(maxDistance > 0f))
        {
            return false;
        }
        BeginQuery(layerMask, includeTriggers);
        Vector3 unit = direction / length;
        JVector position = JitterMath.ToJ(origin), d = JitterMath.ToJ(unit);
        float limit = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = Tree.SweepCastSphere(radius, in position, in d, limit, _sweepPre, _sweepPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        // Each further tree is searched just up to the best hit so far. With a hit at 6 in the
        // main tree, the terrain is swept to 6; if it answers 4, that replaces the hit and the
        // triggers are swept to 4.
        if (_terrains.Count > 0 && _terrainWorld.DynamicTree.SweepCastSphere(radius, in position, in d, found ? lambda : limit, _sweepPre, _sweepPost,
                out IDynamicTreeProxy? ground, out _, out JVector groundPoint, out JVector groundNormal, out float groundLambda) && (!found || groundLambda < lambda))
        {
            (found, proxy, pointB, normal, lambda) = (true, ground, groundPoint, groundNormal, groundLambda);
        }
        if (includeTriggers && _triggerWorld.DynamicTree.SweepCastSphere(radius, in position, in d, found ? lambda : limit, _sweepPre, _sweepPost,
                out IDynamicTreeProxy? volume, out _, out JVector volumePoint, out JVector volumeNormal, out float volumeLambda) && (!found || volumeLambda < lambda))
        {
            (found, proxy, pointB, normal, lambda) = (true, volume, volumePoint, volumeNormal, volumeLambda);
        }
        if (!found || proxy == null)
        {
            return false;
        }
        // The cast's normal points from the sphere into the collider, so it is turned round to
        // face the sweeper. Distance is how far the centre travelled, not how far away Point is: a
        // sphere of radius 1 facing a wall 10 away reports 9.
        hit = new RaycastHit { Point = JitterMath.ToV(pointB), Normal = -JitterMath.ToV(normal), Distance = lambda, Collider = OwnerOf(proxy) };
        return true;
    }

    /// <summary>Sweeps a capsule given by its two sphere centres along a direction.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All, bool includeTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(radius > 0f) || !(maxDistance > 0f))
        {
            return false;
        }
        BeginQuery(layerMask, includeTriggers);
        Vector3 unit = direction / length;
        Vector3 axis = point2 - point1;
        // Half the distance between the sphere centres, without the round caps. Points (0,1,0) and
        // (0,3,0) give a half of 1 around the centre (0,2,0).
        float half = axis.Length() * 0.5f;
        // The capsule shape stands along Y, so it is turned onto the line between the points. When
        // they coincide there is no line to divide out, and the capsule is in effect a sphere that
        // needs no turn.
        Quaternion turn = half > 1e-6f ? Scenes.Angles.FromToRotation(Vector3.UnitY, axis / (2f * half)) : Quaternion.Identity;
        JQuaternion orientation = JitterMath.ToJ(turn);
        JVector position = JitterMath.ToJ((point1 + point2) * 0.5f), d = JitterMath.ToJ(unit);
        float limit = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = Tree.SweepCastCapsule(radius, half, in orientation, in position, in d, limit, _sweepPre, _sweepPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        // The same narrowing from tree to tree as in SphereCast. The terrain world is skipped when
        // there are no terrains.
        if (_terrains.Count > 0 && _terrainWorld.DynamicTree.SweepCastCapsule(radius, half, in orientation, in position, in d, found ? lambda : limit, _sweepPre, _sweepPost,
                out IDynamicTreeProxy? ground, out _, out JVector groundPoint, out JVector groundNormal, out float groundLambda) && (!found || groundLambda < lambda))
        {
            (found, proxy, pointB, normal, lambda) = (true, ground, groundPoint, groundNormal, groundLambda);
        }
        if (includeTriggers && _triggerWorld.DynamicTree.SweepCastCapsule(radius, half, in orientation, in position, in d, found ? lambda : limit, _sweepPre, _sweepPost,
                out IDynamicTreeProxy? volume, out _, out JVector volumePoint, out JVector volumeNormal, out float volumeLambda) && (!found || volumeLambda < lambda))
        {
            (found, proxy, pointB, normal, lambda) = (true, volume, volumePoint, volumeNormal, volumeLambda);
        }
        if (!found || proxy == null)
        {
            return false;
        }
        hit = new RaycastHit { Point = JitterMath.ToV(pointB), Normal = -JitterMath.ToV(normal), Distance = lambda, Collider = OwnerOf(proxy) };
        return true;
    }

    /// <summary>Every collider touching a sphere, into the caller's list (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All, bool includeTriggers = false)
    {
        results.Clear();
        // The result is ignored because the list already tells it: refused input leaves it empty
        // and the count 0.
        OverlapSphere(center, radius, layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool includeTriggers = false) =>
        OverlapSphere(center, radius, layerMask, includeTriggers, null);

    /// <summary>
    /// Serves both public forms. With a list it collects each collider once; with null it stops at
    /// the first touch.
    /// </summary>
    private bool OverlapSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        // Unlike the casts, this allows a radius of 0, which asks what lies at a point.
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z))
        {
            return false;
        }
        BeginQuery(layerMask, includeTriggers);
        // Gives a point query a tiny volume, so the sphere shape is not degenerate.
        float r = Math.Max(radius, 1e-5f);
        var sphere = new Sphere(r);
        JVector position = JitterMath.ToJ(center);
        var box = new JBoundingBox(position - new JVector(r, r, r), position + new JVector(r, r, r));
        _queryCandidates.Clear();
        Tree.Query(_queryCandidates, in box);
        QueryTerrains(_queryCandidates, in box);
        if (includeTriggers)
        {
            _triggerWorld.DynamicTree.Query(_queryCandidates, in box);
        }
        JQuaternion identity = JQuaternion.Identity;
        bool any = false;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not RigidBodyShape shape)
            {
                continue;
            }
            Collider? c = OwnerOf(shape);
            // A collider already listed is skipped before the costly exact test, which matters for
            // meshes with many triangles near the sphere.
            if (!Accepts(c) || (results != null && results.Contains(c!)))
            {
                continue;
            }
            RigidBody body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector bodyPosition = body.Position;
            // The tree compared boxes alone, so a shape near a corner of the box may still miss
            // the sphere; this tests the real shapes, each at its own pose.
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in position, in bodyPosition))
            {
                continue;
            }
            any = true;
            if (results == null)
            {
                return true;
            }
            results.Add(c!);
        }
        return any;
    }

    // ---- the controllers' sweeps: solid colliders only, both switches honoured ----

    /// <summary>
    /// Gathers once what a controller's move can reach, so the move's several sweeps do not each walk
    /// the tree; a sweep that leaves the box (after a push-out, say) asks the tree itself.
    /// </summary>
    internal void BeginControllerMove(CharacterController self, Vector3 min, Vector3 max)
    {
        // The box should enclose the capsule along the whole move, or sweeps outside it lose the
        // benefit. The solids are copies made now, so bodies must stay where they are until
        // EndControllerMove.
        _moveBox = new JBoundingBox(JitterMath.ToJ(min), JitterMath.ToJ(max));
        GatherSolids(self, _moveBox, _moveSolids);
        _moveOwner = self;
    }

    internal void EndControllerMove()
    {
        // Without an owner, later sweeps gather afresh instead of reading old solids, and the
        // cleared list keeps no shapes or colliders alive.
        _moveOwner = null;
        _moveSolids.Clear();
    }

    // The solid is worked out once per move: a move sweeps the same candidates several times.
    // Fields, not properties, so a sweep reads the solid in place.
    private readonly struct SolidCandidate
    {
        public readonly RigidBodyShape Shape;
        public readonly Collider Collider;
        public readonly ConvexSolid Solid;
        /// <summary>
        /// The shape's world box at the time of gathering, used to skip a candidate before its
        /// solid is looked at.
        /// </summary>
        public readonly JBoundingBox Box;

        public SolidCandidate(RigidBodyShape shape, Collider collider, ConvexSolid solid, JBoundingBox box)
        {
            Shape = shape;
            Collider = collider;
            Solid = solid;
            Box = box;
        }
    }

    /// <summary>The solid shapes in a box that a controller may meet: not triggers, not itself, not switched off.</summary>
    private void GatherSolids(CharacterController self, in JBoundingBox box, List<SolidCandidate> into)
    {
        into.Clear();
        _moveCandidates.Clear();
        Tree.Query(_moveCandidates, in box);
        for (int i = 0; i < _moveCandidates.Count; i++)
        {
            if (_moveCandidates[i] is not RigidBodyShape shape)
            {
                continue;
            }
            Collider? c = OwnerOf(shape);
            // Applies the controller's rules directly and not through Accepts, so gathering does
            // not disturb the query fields. Layer masks play no part here.
            if (c == null || c.IsTrigger || ReferenceEquals(c, self) || Ignores(self, c))
            {
                continue;
            }
            into.Add(new SolidCandidate(shape, c, SolidOf(shape, c), shape.WorldBoundingBox));
        }
        // Appends to what the main tree gave, so it has to follow the clearing of the list above.
        GatherTerrainSolids(self, box, into);
        _moveCandidates.Clear();
    }

    /// <summary>
    /// A shape's solid where it stands. A collider of one shape on its own body keeps it until its
    /// body moves (<see cref="Collider.PoseStamp"/>); shapes on rigid bodies move with the solver, so are worked out each time.
    /// </summary>
    internal static ConvexSolid SolidOf(RigidBodyShape shape, Collider c)
    {
        // The cache holds one solid per collider, so with several shapes each would be handed the
        // solid of another.
        if (!c.OwnsBody || c.Shapes.Count != 1)
        {
            return ConvexSolid.Of(shape);
        }
        // Differing stamps mean the body moved since the solid was made: with 4 stored and a pose
        // stamp of 5, the solid is rebuilt and 5 is stored.
        if (c.CachedSolidStamp != c.PoseStamp)
        {
            c.CachedSolid = ConvexSolid.Of(shape);
            c.CachedSolidStamp = c.PoseStamp;
        }
        return c.CachedSolid;
    }

    /// <summary>
    /// Finds the first solid an upright capsule meets along direction. halfLength leaves out the
    /// round caps, and center is the middle of the capsule.
    /// </summary>
    internal bool SweepController(CharacterController self, float radius, float halfLength, Vector3 center, Vector3 direction, float distance, out ControllerSweep hit)
    {
        hit = default;
        Vector3 end = center + direction * distance;
        // Half the capsule's size on each axis plus a millimetre-sized allowance for contacts on
        // the boundary. Radius 0.5 and halfLength 0.5 give (0.501, 1.001, 0.501).
        var reach = new Vector3(radius, radius + halfLength, radius) + new Vector3(1e-3f);
        var box = new JBoundingBox(JitterMath.ToJ(Vector3.Min(center, end) - reach), JitterMath.ToJ(Vector3.Max(center, end) + reach));
        List<SolidCandidate> candidates;
        // The gathered set is complete only inside _moveBox. A sweep sticking out of it could miss
        // a solid, so it has to ask the tree.
        bool gathered = ReferenceEquals(_moveOwner, self) && Contains(_moveBox, box);
        if (gathered)
        {
            candidates = _moveSolids;
        }
        else
        {
            candidates = _sweepSolids;
            GatherSolids(self, box, _sweepSolids);
        }
        var bottom = center - new Vector3(0f, halfLength, 0f);
        var top = center + new Vector3(0f, halfLength, 0f);
        var capsule = new Capsule(radius, halfLength);
        JQuaternion identity = JQuaternion.Identity;
        JVector position = JitterMath.ToJ(center), sweep = JitterMath.ToJ(direction), still = JVector.Zero;
        // Shrinks with each accepted hit and is passed on as the next sweep's limit, so farther
        // solids drop out early.
        float best = distance;
        bool found = false;
        // By reference: a candidate is some 120 bytes, and most of a move's are outside a given sweep's box.
        ReadOnlySpan<SolidCandidate> span = CollectionsMarshal.AsSpan(candidates);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly SolidCandidate candidate = ref span[i];
            // The gathered set covers the whole move, so most of it may be far from this sweep. A
            // fresh gathering was already made with this very box.
            if (gathered && !Overlaps(candidate.Box, box))
            {
                continue;
            }
            ref readonly ConvexSolid solid = ref candidate.Solid;
            RigidBodyShape shape = candidate.Shape;
            Collider c = candidate.Collider;
            float t;
            Vector3 point, normal;
            bool inside;
            if (solid.Kind != SolidKind.Other)
            {
                // Our exact sweeps, far cheaper than the general one.
                if (!CapsuleSweep.Solid(bottom, top, radius, direction, best, solid, out t, out point, out normal, out inside))
                {
                    continue;
                }
            }
            else
            {
                RigidBody body = shape.RigidBody;
                JQuaternion orientation = body.Orientation;
                JVector bodyPosition = body.Position;
                if (!NarrowPhase.Sweep(in capsule, in shape, in identity, in orientation, in position, in bodyPosition, in sweep, in still,
                        out _, out JVector pointB, out JVector n, out t) || t > best)
                {
                    continue;
                }
                // The general sweep shows a start in overlap by distance 0 without a usable
                // normal. Distance 0 with a normal is a mere touch and counts as an ordinary hit.
                inside = t <= 0f && n.LengthSquared() < 1e-12f;
                point = JitterMath.ToV(pointB);
                normal = -JitterMath.ToV(n);
            }
            // The first hit may lie exactly at the full distance; later ones must be strictly
            // nearer. Starting inside overrides both.
            if (found && !inside && t >= best)
            {
                continue;
            }
            best = t;
            found = true;
            hit = new ControllerSweep(c, point, normal, t, inside);
            // No hit can come before one the capsule already overlaps, so the rest need no test.
            if (inside)
            {
                break;
            }
        }
        // Just the sweep's own list is emptied; the gathered one belongs to the move until
        // EndControllerMove.
        if (!gathered)
        {
            _sweepSolids.Clear();
        }
        return found;
    }

    /// <summary>
    /// Shared faces count as contained, so a sweep may use the move's box right up to its border.
    /// </summary>
    private static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>
    /// Boxes that merely touch count as overlapping, so a contact at the border is still tested.
    /// </summary>
    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>A short ray against solids that the controller could stand on; its own capsule and switched-off colliders are skipped.</summary>
    internal bool RaycastSolid(CharacterController self, Vector3 origin, Vector3 direction, float distance, out Vector3 normal)
    {
        normal = Vector3.Zero;
        // Resets the shared settings and excludes the controller's own collider; without that, a
        // ray starting at its capsule could report the controller itself.
        BeginQuery(LayerMask.All, includeTriggers: false, exclude: self);
        _rayOrigin = JitterMath.ToJ(origin);
        _rayDirection = JitterMath.ToJ(direction);
        _triangleLambda = distance;
        _triangleCollider = null;
        // Makes Accepts honour the pair switch during this cast. It must be null again afterwards,
        // or the public queries that follow would skip this controller's switched-off colliders as
        // well.
        _controller = self;
        WalkTerrains();
        bool found = Tree.RayCast(_rayOrigin, _rayDirection, _triangleLambda, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector n, out float lambda);
        _controller = null;
        // The same choice between triangle and shape as in Raycast, but just the normal is handed
        // back.
        if (_triangleCollider != null && (!found || _triangleLambda < lambda))
        {
            normal = JitterMath.ToV(_triangleNormal);
            return true;
        }
        if (!found || proxy == null)
        {
            return false;
        }
        normal = JitterMath.ToV(n);
        return true;
    }

    /// <summary>
    /// The controller whose ray is running, or null outside RaycastSolid.
    /// </summary>
    private CharacterController? _controller;
    /// <summary>Pushes a controller's capsule out of whatever solid it overlaps; returns the correction.</summary>
    internal Vector3 Depenetrate(CharacterController self, float radius, float halfLength, Vector3 center, float margin)
    {
        var capsule = new Capsule(radius, halfLength);
        JQuaternion identity = JQuaternion.Identity;
        Vector3 start = center;
        float reach = radius + halfLength + margin;
        // Candidates are collected once, around the starting position, with the margin added on
        // each side.
        var box = new JBoundingBox(JitterMath.ToJ(center) - new JVector(radius + margin, reach, radius + margin), JitterMath.ToJ(center) + new JVector(radius + margin, reach, radius + margin));
        _queryCandidates.Clear();
        Tree.Query(_queryCandidates, in box);
        QueryTerrains(_queryCandidates, in box);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not RigidBodyShape shape)
            {
                continue;
            }
            Collider? c = OwnerOf(shape);
            if (c == null || c.IsTrigger || ReferenceEquals(c, self) || Ignores(self, c))
            {
                continue;
            }
            // Solids are worked out against the current center, which earlier pushes in this loop
            // may have moved, so the order of the candidates can influence the result.
            ConvexSolid solid = SolidOf(shape, c);
            if (solid.Kind != SolidKind.Other)
            {
                Vector3 half = new(0f, halfLength, 0f);
                // The gap runs from the capsule's inner segment to the solid's core, with both
                // radii left out.
                float gap = CapsuleSweep.Closest(center - half, center + half, solid, out Vector3 onSelf, out Vector3 onSolid);
                // A segment that reaches into the solid's core has no closest points to push along: the general test serves.
                if (gap > 1e-5f)
                {
                    // Radius 0.5, solid radius 0.1 and gap 0.4 overlap by 0.2; with a margin of
                    // 0.01 the capsule moves 0.21 straight away from the solid.
                    float depth = radius + solid.Radius - gap;
                    if (depth > 0f)
                    {
                        center += (onSelf - onSolid) / gap * (depth + margin);
                    }
                    // Also reached when there is no overlap: with a usable gap the exact answer is
                    // final, and the general test is not needed.
                    continue;
                }
            }
            // Reached by shapes without an exact solid and by capsules whose segment touches the
            // solid's core.
            RigidBody body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector bodyPosition = body.Position, position = JitterMath.ToJ(center);
            if (NarrowPhase.Collision(in capsule, in shape, in identity, in orientation, in position, in bodyPosition,
                    out _, out _, out JVector normal, out float penetration) && penetration > 0f)
            {
                // The normal points from the capsule into the other shape.
                center -= JitterMath.ToV(normal) * (penetration + margin);
            }
        }
        // The sum of all pushes, zero when nothing overlapped. center is a local copy, so the
        // caller has to apply the offset itself.
        return center - start;
    }
}

/// <summary>One sweep of a controller's capsule: what it met, where, and how far it got.</summary>
internal readonly record struct ControllerSweep(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, bool StartedInside);
