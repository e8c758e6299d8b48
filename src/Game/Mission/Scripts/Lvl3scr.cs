using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Scripts;

/// <summary>The quiz level: after the elder's introduction the quiz appears and the camera starts its move.</summary>
public class Lvl3scr : Component
{
    public const float QuizDelay = 16f;

    public SceneObject? quizgame;
    /// <summary>Kept for the scenes; not read.</summary>
    public SceneObject? teacher;
    /// <summary>Carries the camera move that starts with the quiz.</summary>
    public SceneObject? cam;

    protected override void BeforeFirstFrame() => StartRoutine(ShowQuiz());

    private IEnumerator<Wait> ShowQuiz()
    {
        yield return Wait.Seconds(QuizDelay);
        quizgame?.SetActive(true);
        if (cam?.GetComponent<LevelStartCutscene>() is { } move)
        {
            move.Enabled = true;
        }
    }
}
