using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Movement;

/// <summary>One attack set of a monster that fights differently up close and at range.</summary>
[Serializable]
public class AiModeSet
{
    public float approachDistance = 2f;
    public float speed = 4f;
    public List<AnimationClipData?> attackAnimation = new() { null };
    public Template? bulletPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.3f;
    public float comboDelay = 0.3f;
    public float attackDelay = 0.5f;
    public AudioClip? attackVoice;
}
