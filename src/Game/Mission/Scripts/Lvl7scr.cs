using System.Globalization;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Mission.Scripts;

/// <summary>
/// The dance game: one of four buttons lights every 4 s and must be pressed before the next lights.
/// Ten right presses win; three misses (a wrong press, or a light left unpressed) lose. Once the
/// level is decided the lights stop and presses count no more.
/// </summary>
public class Lvl7scr : Component
{
    public const float FirstLight = 3f;
    public const float LightEvery = 4f;
    public const int StartLives = 3;
    public const int WinningScore = 10;
    public const int DanceLayer = 5;
    private const byte Dim = 120;

    public SceneObject? gamemanager;
    public Audio.AudioManager? AM;
    public Button?[] buttons = new Button?[4];
    [RuntimeState] public int lives;
    [RuntimeState] public int score;
    [RuntimeState] public int currentval;
    [RuntimeState] public bool canpress;
    [RuntimeState] public bool runonce;
    public Text?[] livesnscore = new Text?[2];
    public Animator? playeranimator;

    private GameManager? _outcome;
    private int _shownLives = -1;
    private int _shownScore = -1;

    protected override void BeforeFirstFrame()
    {
        _outcome = Outcome();
        // A level's own template cannot name the level root's sound and player: take the level's.
        LevelManager? level = LevelManager.Find(Game);
        AM ??= level?.AudioManager;
        playeranimator ??= level?.PlayerAnimator;
        // The dance holds the animal where it stands: the keys are for the steps.
        _outcome?.hudPopupManager?.onhideControl();
        ScheduleRepeating(nameof(chooserand), FirstLight, LightEvery);
        lives = StartLives;
        DimAll();
        if (playeranimator != null)
        {
            // The dance layer where the animal has one, else whichever layer knows the dance.
            int layer = playeranimator.HasState(DanceLayer, "dan") ? DanceLayer : -1;
            playeranimator.CrossFade("dan", 0.1f, layer);
            playeranimator.Play("dan", layer);
        }
    }

    public void chooserand()
    {
        if (runonce)
        {
            return;
        }
        if (canpress)
        {
            lives--;
            AM?.PlaySound(AM.wrong);
        }
        currentval = Game.Random.Next(0, 4);
        for (int k = 0; k < buttons.Length; k++)
        {
            SetAlpha(buttons[k], k == currentval ? (byte)255 : Dim);
        }
        canpress = true;
    }

    public void dance0() => Dance(0);

    public void dance1() => Dance(1);

    public void dance2() => Dance(2);

    public void dance3() => Dance(3);

    protected override void Tick()
    {
        if (lives != _shownLives || score != _shownScore)
        {
            _shownLives = lives;
            _shownScore = score;
            SetText(0, lives);
            SetText(1, score);
        }
        // The dance has its own buttons; the ordinary HUD stays away for the whole game.
        if (_outcome?.hudPopupManager?.HUD is { } hud && hud.SceneObject.ActiveSelf)
        {
            hud.SceneObject.SetActive(false);
        }
        if (runonce)
        {
            return;
        }
        if (lives <= 0)
        {
            Decide(LevelOutcome.Lost);
        }
        else if (score >= WinningScore)
        {
            Decide(LevelOutcome.Won);
        }
    }

    private void Dance(int k)
    {
        if (runonce || !canpress)
        {
            return;
        }
        canpress = false;
        if (currentval == k)
        {
            score++;
            AM?.PlaySound(AM.correct);
        }
        else
        {
            lives--;
            AM?.PlaySound(AM.wrong);
        }
        DimAll();
    }

    private void Decide(LevelOutcome outcome)
    {
        runonce = true;
        // No more lights (and no more "wrong" sounds) behind the panel.
        CancelScheduled(nameof(chooserand));
        canpress = false;
        DimAll();
        _outcome?.EndLevel(outcome, outcome == LevelOutcome.Lost ? FailReasons.Dance : "");
    }

    private void DimAll()
    {
        foreach (Button? b in buttons)
        {
            SetAlpha(b, Dim);
        }
    }

    private static void SetAlpha(Button? button, byte alpha)
    {
        if (button?.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Color = new Color(1f, 1f, 1f, alpha / 255f);
        }
    }

    private void SetText(int index, int value)
    {
        if (index < livesnscore.Length && livesnscore[index] is { } text)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    // The scene names the outcome's object; a level's own template cannot see it, so the level's is used.
    private GameManager? Outcome() =>
        (gamemanager ?? Game.FindWithTag(Tags.GameManager))?.GetComponent<GameManager>();
}
