using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Audio;

/// <summary>Shows an object for four seconds each time its button is pressed.</summary>
public class dropdown1 : Component
{
    public const float ShowSeconds = 4f;

    public SceneObject? dropdown;

    public void Dropdown() => StartRoutine(voice());

    // Each press runs its own: the object goes 4 s after that press, even if a later one is still waiting.
    public IEnumerator<Wait> voice()
    {
        dropdown?.SetActive(true);
        yield return Wait.Seconds(ShowSeconds);
        dropdown?.SetActive(false);
    }
}
