using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>A fallen monster's body: its model drops into the death pose and holds it until the body is gone.</summary>
public class MonsterCorpse : Component
{
    /// <summary>Seconds the body lies before it is removed.</summary>
    public float LyingSeconds = 12f;

    protected override void BeforeFirstFrame()
    {
        if (GetComponentInChildren<Animator>() is Animator animator)
        {
            animator.SetBool("dead", true);
            animator.Play("death");
        }
        Game.Destroy(SceneObject, LyingSeconds);
    }
}
