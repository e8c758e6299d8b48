using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Animation;

/// <summary>
/// Ties an animal's animator to how it really moves: the "speed" parameter is the ground speed in
/// metres per second (idle, walk, run, sprint follow from it), "jump" is set while it is off the
/// ground, and during a gait the animator plays at the rate at which the paws keep pace with the
/// ground, so the feet do not slide. The speed comes from the character controller above it, or from
/// how far the object moved for characters moved otherwise.
/// </summary>
public class AnimalGaitC : Component
{
    /// <summary>The animator to drive; the one on this object when unset.</summary>
    public Animator? animator;

    public string speedParameter = "speed";
    public string jumpParameter = "jump";

    /// <summary>Seconds off the ground before it counts as airborne (steps and bumps do not).</summary>
    public float airborneAfter = 0.12f;

    /// <summary>Limits of the playback rate of a gait, so a crawl or a shove stays natural.</summary>
    public float minGaitRate = 0.4f;
    public float maxGaitRate = 3f;

    private static readonly string[] s_gaits = { "walk", "run", "sprint" };

    private readonly Dictionary<string, float> _strideSpeed = new(StringComparer.Ordinal);
    private CharacterController? _controller;
    private Vector3 _lastPosition;
    private float _groundSpeed;
    private float _airTime;
    private bool _started;

    /// <summary>The ground speed last read, in metres per second.</summary>
    public float GroundSpeed => _groundSpeed;

    protected override void BeforeFirstFrame()
    {
        animator ??= SceneObject.GetComponent<Animator>();
        _controller = SceneObject.GetComponentInParent<CharacterController>();
        float legLength = SceneObject.GetComponent<AnimalModelC>()?.LegLength ?? SceneObject.GetComponent<MonsterModelC>()?.LegLength ?? 0.6f;
        AnimatorLayer? baseLayer = animator?.Controller?.Layers.Count > 0 ? animator.Controller.Layers[0] : null;
        foreach (string gait in s_gaits)
        {
            if (baseLayer?.FindState(gait)?.Clip is { } clip)
            {
                _strideSpeed[gait] = StrideSpeed(clip, legLength);
            }
        }
        _lastPosition = Transform.Position;
    }

    protected override void LateTick()
    {
        if (animator == null || !animator.IsActiveAndEnabled)
        {
            return;
        }
        float dt = Clock.Delta;
        Vector3 position = Transform.Position;
        if (dt > 0f)
        {
            Vector3 velocity = _controller != null ? _controller.Velocity : (_started ? (position - _lastPosition) / dt : Vector3.Zero);
            float speed = new Vector2(velocity.X, velocity.Z).Length();
            // Physics steps do not line up with frames: smooth over about a tenth of a second.
            _groundSpeed += (speed - _groundSpeed) * MathF.Min(1f, dt / 0.1f);
            bool grounded = _controller == null || _controller.IsGrounded;
            _airTime = grounded ? 0f : _airTime + dt;
        }
        _lastPosition = position;
        _started = true;

        animator.SetFloat(speedParameter, _groundSpeed < 0.05f ? 0f : _groundSpeed);
        animator.SetBool(jumpParameter, _airTime > airborneAfter);
        AnimatorStateInfo state = animator.GetCurrentStateInfo(0);
        animator.Speed = _strideSpeed.TryGetValue(state.Name, out float stride) && stride > 0f
            ? Math.Clamp(_groundSpeed / stride, minGaitRate, maxGaitRate)
            : 1f;
    }

    /// <summary>
    /// Ground speed at which a gait clip at rate 1 keeps its paws still on the ground: a paw sweeps
    /// 2 x leg x sin(swing) backwards in half a stride.
    /// </summary>
    public static float StrideSpeed(AnimationClipData clip, float legLength)
    {
        PartTrack? leg = clip.Tracks.FirstOrDefault(t => t.Part == "LegFL");
        if (leg?.Rotation == null || clip.Length <= 0f)
        {
            return 0f;
        }
        float swing = 0f;
        const int samples = 32;
        for (int i = 0; i < samples; i++)
        {
            swing = MathF.Max(swing, MathF.Abs(leg.Rotation.Evaluate(clip.Length * i / samples).X));
        }
        return 4f * legLength * MathF.Sin(swing * Angles.Deg2Rad) / clip.Length;
    }
}
