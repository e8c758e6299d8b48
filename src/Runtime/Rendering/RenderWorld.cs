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
    internal void Remove(ParticleEffect p) => _particles.Remove(p);
    internal void Add(DecalProjector d) => _decals.Add(d);
    internal void Remove(DecalProjector d) => _decals.Remove(d);

    protected internal override void AfterTick()
    {
        float dt = Game.Clock.Delta;
        for (int i = 0; i < _particles.Count; i++)
        {
            _particles[i].Simulate(dt);
        }
    }
}
