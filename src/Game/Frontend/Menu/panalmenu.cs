using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>Shows a panel, or shows a back object for a few seconds.</summary>
public class panalmenu : Component
{
    public const float BackSeconds = 5f;

    public SceneObject? Panel;
    public SceneObject? Back;

    public void panel()
    {
        Log("panel selected");
        Panel?.SetActive(true);
    }

    public void back() => StartRoutine(Sid());

    // Each press runs its own: a second one hides the object five seconds after its own start.
    public IEnumerator<Wait> Sid()
    {
        Back?.SetActive(true);
        yield return Wait.Seconds(BackSeconds);
        Back?.SetActive(false);
    }
}
