using System.Globalization;
using Wildpath.Runtime;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend;

/// <summary>
/// The level-selection screen: unlocked buttons show their level's icon, locked ones the lock. Its static
/// operations are how a finished level unlocks the next one and how the next-level button moves on.
/// </summary>
public class levelmanager : Component
{
    public const string OpenLevelKey = "openlevel";
    public const string LevelKey = "key";
    public const string LoadingScene = "Loading";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The chosen level, read from the saved key when the screen opens.</summary>
    public int level = 1;

    /// <summary>Entry i is the icon of level i + 1.</summary>
    public Sprite[] levelIcons = Array.Empty<Sprite>();

    /// <summary>Child i is the button of level i + 1.</summary>
    public SceneObject? container;

    public Sprite? lockImage;

    /// <summary>The number of level buttons, the upper bound of unlocking; shared by the whole run.</summary>
    public static int containerLength;

    protected override void BeforeFirstFrame()
    {
        containerLength = container?.ChildCount ?? 0;
        var prefs = Game.Prefs;
        if (!prefs.HasKey(OpenLevelKey))
        {
            prefs.SetInt(OpenLevelKey, 1);
            prefs.SetInt(LevelKey, 1);
            Log("doesnt have key");
        }
        level = prefs.GetInt(LevelKey);
        if (container == null)
        {
            return;
        }
        for (int i = 0; i < container.ChildCount; i++)
        {
            int open = prefs.GetInt(OpenLevelKey);
            SceneObject button = container.GetChild(i);
            Image? image = button.GetComponent<Image>();
            if (i < open && i < levelIcons.Length)
            {
                if (image != null)
                {
                    image.Sprite = levelIcons[i];
                }
            }
            if (i >= open)
            {
                if (image != null)
                {
                    image.Sprite = lockImage;
                }
                if (button.ChildCount > 0)
                {
                    button.GetChild(0).SetActive(false);
                }
            }
        }
    }

    protected override void Tick()
    {
        // Escape is the desktop's back button.
        if (Game.Input.GetKey(Key.Escape))
        {
            Game.Scenes.Load(MainMenuScene);
        }
    }

    /// <summary>A level button: plays the level when it is unlocked, does nothing otherwise.</summary>
    public void setupLevel(int selectedLevel) => setLevel(Game, selectedLevel);

    /// <summary>Stores the chosen level and opens the loading screen, only if that level is unlocked.</summary>
    public static void setLevel(GameInstance game, int selectedLevel)
    {
        if (game.Prefs.GetInt(OpenLevelKey) < selectedLevel)
        {
            return;
        }
        game.Prefs.SetInt(LevelKey, selectedLevel);
        game.Scenes.Load(LoadingScene);
    }

    /// <summary>Unlocks up to the given level: never lowers the unlock, never past the last button.</summary>
    public static void UpdateLevel(GameInstance game, int levelNo)
    {
        if (game.Prefs.GetInt(OpenLevelKey) >= levelNo)
        {
            return;
        }
        if (containerLength < levelNo)
        {
            return;
        }
        game.Prefs.SetInt(OpenLevelKey, levelNo);
        // A won level is progress the player must not lose to a crash.
        game.Prefs.Flush();
        game.Log.Write(levelNo.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The chosen level's number (the saved "key").</summary>
    public static int GetLevel(GameInstance game) => game.Prefs.GetInt(LevelKey);
}
