using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// Everything drawable that is live right now, kept up to date by the components themselves as they
/// are enabled and disabled, so the desktop draws from these lists without searching the scene.
/// Lists are in the order the components became live. It also advances particle effects each frame.
/// </summary>
public sealed class RenderWorld : GameSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<InstancedProps> _props = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<SceneEnvironment> _environments = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<DecalProjector> _decals = new();
    private readonly SceneEnvironment _defaultEnvironment = new();
    private readonly StepPoses _stepPoses = new();

    public override int Order => SystemOrder.Rendering;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<InstancedProps> Props => _props;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    public IReadOnlyList<DecalProjector> Decals => _decals;

    /// <summary>The scene's environment: the last one enabled, or the defaults.</summary>
    public SceneEnvironment Environment => _environments.Count > 0 ? _environments[^1] : _defaultEnvironment;

    /// <summary>The first live camera on an object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>The first live directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (Light l in _lights)
            {
                if (l.Kind == LightKind.Directional)
                {
                    return l;
                }
            }
            return null;
        }
    }

    /// <summary>Fills the list with the live cameras in drawing order: ascending depth, ties in enable order.</summary>
    public void CamerasByDepth(List<Camera> into)
    {
        into.Clear();
        foreach (Camera c in _cameras)
        {
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth)
            {
                at--;
            }
            into.Insert(at, c);
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(InstancedProps p) => _props.Add(p);
    internal void Remove(InstancedProps p) => _props.Remove(p);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(SceneEnvironment e) => _environments.Add(e);
    internal void Remove(SceneEnvironment e) => _environments.Remove(e);
    internal void Add(ParticleEffect p) => _particles.Add(p);

    // Effects made ahead (a pool's stock) each keep a place in the list, so switching one on later
    // never grows it.
    private int _particlesAhead;

    internal void MakeRoomForParticles() => _particles.EnsureCapacity(_particles.Count + ++_particlesAhead);
    internal void Remove(ParticleEffect p) => _particles.Remove(p);
    internal void Add(DecalProjector d) => _decals.Add(d);
    internal void Remove(DecalProjector d) => _decals.Remove(d);

    /// <summary>
    /// The world matrix as drawn: for an object moved in physics steps (or a part of one), between its
    /// poses after the last two steps; for anything else its true world matrix. Gameplay reads the transform.
    /// </summary>
    public Matrix4x4 DrawnMatrix(Transform t)
    {
        for (Transform? a = t; a != null; a = a.Parent)
        {
            if (a.StepPose is StepPose pose)
            {
                return pose.Drawn(t, Game.Clock.FrameCount, StepShare);
            }
        }
        return t.WorldMatrix;
    }

    /// <summary>The position as drawn (see <see cref="DrawnMatrix"/>); what a camera following the object looks at.</summary>
    public Vector3 DrawnPosition(Transform t) =>
        t.StepPose is StepPose pose ? pose.DrawnPosition(Game.Clock.FrameCount, StepShare) : DrawnMatrix(t).Translation;

    /// <summary>The rotation as drawn (see <see cref="DrawnMatrix"/>).</summary>
    public Quaternion DrawnRotation(Transform t)
    {
        for (Transform? a = t; a != null; a = a.Parent)
        {
            if (a.StepPose is StepPose pose)
            {
                Quaternion drawn = pose.DrawnRotation(Game.Clock.FrameCount, StepShare);
                // Rotations compose as parent * local: the part keeps its turn relative to the moved object.
                return a == t ? drawn : Quaternion.Normalize(drawn * Quaternion.Inverse(a.Rotation) * t.Rotation);
            }
        }
        return t.Rotation;
    }

    /// <summary>True when the object or an ancestor moves in physics steps, so its drawn matrix may change without its transform.</summary>
    public static bool MovesInSteps(Transform t)
    {
        for (Transform? a = t; a != null; a = a.Parent)
        {
            if (a.StepPose != null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How much of the next physics step has accrued: 0 draws the pose before the last step, 1 the last step's.</summary>
    private float StepShare
    {
        get
        {
            Timing.Clock clock = Game.Clock;
            return clock.FixedDelta > 0f ? (float)Math.Clamp(clock.FixedAccumulator / clock.FixedDelta, 0.0, 1.0) : 1f;
        }
    }

    /// <summary>
    /// From now on the object moves in physics steps and is drawn between them; counted, so a body and a
    /// controller (or a component that moves it in its <c>PhysicsTick</c>) may each ask.
    /// </summary>
    public void TrackSteps(Transform t) => _stepPoses.Track(t);

    /// <summary>Takes back one <see cref="TrackSteps"/>; the object is drawn where it is once nobody asks.</summary>
    public void UntrackSteps(Transform t) => _stepPoses.Untrack(t);

    internal int SteppedCount => _stepPoses.Count;

    protected internal override void BeforeFrame() => _stepPoses.BeforeSteps();

    protected internal override void FixedStep(float delta) => _stepPoses.AfterStep();

    protected internal override void AfterTick()
    {
        float dt = Game.Clock.Delta;
        for (int i = 0; i < _particles.Count; i++)
        {
            _particles[i].Simulate(dt);
        }
    }
}
