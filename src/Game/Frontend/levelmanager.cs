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
    /// <summary>The chosen level, read from the saved key when the screen opens.</summary>
    public int level = 1;

    /// <summary>Entry i is the icon of level i + 1.</summary>
    public Sprite[] levelIcons = Array.Empty<Sprite>();

    /// <summary>Child i is the button of level i + 1.</summary>
    public SceneObject? container;

    public Sprite? lockImage;

    /// <summary>The number of level buttons, the upper bound of unlocking; shared by the whole run.</summary>
    public static int containerLength;

    public static void ResetProcessWide() => containerLength = 0;

    protected override void BeforeFirstFrame()
    {
        containerLength = container?.ChildCount ?? 0;
        var prefs = Game.Prefs;
        if (!prefs.HasKey(SavedKeys.OpenLevel))
        {
            prefs.SetInt(SavedKeys.OpenLevel, 1);
            prefs.SetInt(SavedKeys.Level, 1);
            Log("doesnt have key");
        }
        level = prefs.GetInt(SavedKeys.Level);
        if (container == null)
        {
            return;
        }
        for (int i = 0; i < container.ChildCount; i++)
        {
            int open = prefs.GetInt(SavedKeys.OpenLevel);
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
            Game.Scenes.Load(SceneNames.MainMenu);
        }
    }

    /// <summary>A level button: plays the level when it is unlocked, does nothing otherwise.</summary>
    public void setupLevel(int selectedLevel) => setLevel(Game, selectedLevel);

    /// <summary>Stores the chosen level and opens the loading screen, only if that level is unlocked.</summary>
    public static void setLevel(GameInstance game, int selectedLevel)
    {
        if (game.Prefs.GetInt(SavedKeys.OpenLevel) < selectedLevel)
        {
            return;
        }
        game.Prefs.SetInt(SavedKeys.Level, selectedLevel);
        game.Scenes.Load(SceneNames.Loading);
    }

    /// <summary>Unlocks up to the given level: never lowers the unlock, never past the last button.</summary>
    public static void UpdateLevel(GameInstance game, int levelNo)
    {
        if (game.Prefs.GetInt(SavedKeys.OpenLevel) >= levelNo)
        {
            return;
        }
        if (containerLength < levelNo)
        {
            return;
        }
        game.Prefs.SetInt(SavedKeys.OpenLevel, levelNo);
        // A won level is progress the player must not lose to a crash.
        game.Prefs.Flush();
        game.Log.Write(levelNo.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The chosen level's number (the saved "key").</summary>
    public static int GetLevel(GameInstance game) => game.Prefs.GetInt(SavedKeys.Level);
}
