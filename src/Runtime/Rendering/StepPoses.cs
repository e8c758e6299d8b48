using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// Where the objects that move in physics steps (bodies, character controllers) are drawn. Physics
/// runs at its fixed step and the screen at its own rate, so drawing such an object where the last step
/// left it makes it move in some frames and stand in others. Each tracked object keeps its pose after the
/// last two steps and is drawn between them by the share of a step that has accrued since: one step
/// behind the simulation, moving every frame. Gameplay code reads the true transform; only drawing (and
/// what follows the drawing, the camera) asks for the drawn pose.
/// A position or rotation changed outside the steps (a teleport, a move or a turn in a frame hook) is
/// drawn as it is and starts the history afresh, so nothing smears across it.
/// </summary>
internal sealed class StepPoses
{
    /// <summary>Farther than this in one step is a jump (a teleport inside a step), not motion to draw between.</summary>
    public const float JumpDistance = 2.5f;

    private readonly List<StepPose> _poses = new();

    public int Count => _poses.Count;

    public void Track(Transform t)
    {
        if (t.StepPose is StepPose existing)
        {
            existing.Users++;
            return;
        }
        var pose = new StepPose(t) { Index = _poses.Count };
        pose.Restart();
        t.StepPose = pose;
        _poses.Add(pose);
    }

    public void Untrack(Transform t)
    {
        if (t.StepPose is not StepPose pose || --pose.Users > 0)
        {
            return;
        }
        int last = _poses.Count - 1;
        StepPose moved = _poses[last];
        _poses[pose.Index] = moved;
        moved.Index = pose.Index;
        _poses.RemoveAt(last);
        t.StepPose = null;
    }

    /// <summary>Before the frame's steps: whatever moved since the last step moved outside the steps.</summary>
    public void BeforeSteps()
    {
        for (int i = 0; i < _poses.Count; i++)
        {
            StepPose p = _poses[i];
            Vector3 position = p.Transform.Position;
            if (position != p.LastPosition)
            {
                p.PreviousPosition = p.LastPosition = position;
            }
            Quaternion rotation = p.Transform.Rotation;
            if (rotation != p.LastRotation)
            {
                p.PreviousRotation = p.LastRotation = rotation;
            }
        }
    }

    /// <summary>After each step: the step's start and end are the two poses drawn between.</summary>
    public void AfterStep()
    {
        for (int i = 0; i < _poses.Count; i++)
        {
            StepPose p = _poses[i];
            Vector3 position = p.Transform.Position;
            p.PreviousPosition = Vector3.DistanceSquared(position, p.LastPosition) > JumpDistance * JumpDistance ? position : p.LastPosition;
            p.LastPosition = position;
            p.PreviousRotation = p.LastRotation;
            p.LastRotation = p.Transform.Rotation;
        }
    }
}

/// <summary>The poses of one object after the last two physics steps, and its drawn pose for the frame.</summary>
internal sealed class StepPose
{
    public StepPose(Transform transform) => Transform = transform;

    public Transform Transform { get; }

    public int Users = 1;
    public int Index;
    public Vector3 PreviousPosition;
    public Vector3 LastPosition;
    public Quaternion PreviousRotation;
    public Quaternion LastRotation;

    // The drawn pose as worked out last, and what it was worked out for.
    private long _frame = -1;
    private long _version;
    private float _share;
    private Vector3 _drawnPosition;
    private Quaternion _drawnRotation;
    private Matrix4x4 _correction;
    private Vector3 _shift;
    private bool _turned;

    /// <summary>True when the object is drawn away from its true pose this frame.</summary>
    public bool Apart { get; private set; }

    public void Restart()
    {
        PreviousPosition = LastPosition = Transform.Position;
        PreviousRotation = LastRotation = Transform.Rotation;
        _frame = -1;
    }

    public Vector3 DrawnPosition(long frame, float share)
    {
        Update(frame, share);
        return _drawnPosition;
    }

    public Quaternion DrawnRotation(long frame, float share)
    {
        Update(frame, share);
        return _drawnRotation;
    }

    /// <summary>The world matrix of this object or of anything under it, as drawn.</summary>
    public Matrix4x4 Drawn(Transform t, long frame, float share)
    {
        Update(frame, share);
        Matrix4x4 world = t.WorldMatrix;
        if (!Apart)
        {
            return world;
        }
        if (_turned)
        {
            return world * _correction;
        }
        // Only shifted (the usual case: turns are mostly made in frame hooks), which is cheaper to apply.
        world.Translation += _shift;
        return world;
    }

    private void Update(long frame, float share)
    {
        if (frame == _frame && share == _share && Transform.Version == _version)
        {
            return;
        }
        _frame = frame;
        _share = share;
        _version = Transform.Version;
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        // Moved since the last step by something else than physics: drawn where it is.
        _drawnPosition = position == LastPosition ? Vector3.Lerp(PreviousPosition, LastPosition, share) : position;
        _drawnRotation = rotation != LastRotation || PreviousRotation == LastRotation ? rotation : Quaternion.Slerp(PreviousRotation, LastRotation, share);
        _shift = _drawnPosition - position;
        _turned = _drawnRotation != rotation;
        Apart = _turned || _shift != Vector3.Zero;
        if (_turned)
        {
            // From the true pose back to the object's own axes, then out again at the drawn pose (scale cancels).
            _correction = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation))
                * Matrix4x4.CreateFromQuaternion(_drawnRotation) * Matrix4x4.CreateTranslation(_drawnPosition);
        }
    }
}
