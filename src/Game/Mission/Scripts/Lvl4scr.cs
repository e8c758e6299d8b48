using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Scripts;

/// <summary>The flag finish: when its object is shown the flag goes up, and the level is won 5.5 s later.</summary>
public class Lvl4scr : Component
{
    public const float WinDelay = 5.5f;

    public SceneObject? gamemanager;
    public SceneObject? flaganimator;

    protected override void BeforeFirstFrame()
    {
        if (flaganimator?.GetComponent<Animator>() is { } flag)
        {
            flag.Enabled = true;
        }
        Schedule(nameof(win), WinDelay);
    }

    public void win() => Outcome()?.EndLevel(LevelOutcome.Won);

    // The scene names the outcome's object; a level's own template cannot see it, so the level's is used.
    private GameManager? Outcome() =>
        (gamemanager ?? Game.FindWithTag(Tags.GameManager))?.GetComponent<GameManager>();
}
