using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Desktop.Demo;

/// <summary>Keeps a demo animal in one gait: "idle", "walk" or "run" (by the animal controller's speed parameter).</summary>
internal sealed class DemoPose : Component
{
    public string State = "idle";

    protected override void BeforeFirstFrame()
    {
        Animator? animator = GetComponent<Animator>();
        if (animator == null)
        {
            return;
        }
        float speed = State switch
        {
            "walk" => 2f,
            "run" => 5f,
            _ => 0f,
        };
        animator.SetFloat("speed", speed);
        animator.SetBool("run", State == "run");
        animator.Play(State, 0, 0f);
    }
}
