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

    /// <summary>Entry i is the name shown under level i + 1.</summary>
    public string[] levelNames = Array.Empty<string>();

    /// <summary>Entry i is the small picture of level i + 1's place.</summary>
    public Sprite[] levelPlaces = Array.Empty<Sprite>();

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
        int open = prefs.GetInt(SavedKeys.OpenLevel);
        for (int i = 0; i < container.ChildCount; i++)
        {
            ShowButton(container.GetChild(i), i, open);
        }
    }

    // A card shows its badge at its own size (the lock while locked), the level's name and place, and a
    // mark once the level is won (the next one is open). A plain button carries the badge as its image.
    private void ShowButton(SceneObject button, int i, int open)
    {
        bool unlocked = i < open;
        Image? badge = button.FindChild("Badge")?.GetComponent<Image>() ?? button.GetComponent<Image>();
        if (badge != null)
        {
            if (!unlocked)
            {
                badge.Sprite = lockImage;
            }
            else if (i < levelIcons.Length)
            {
                badge.Sprite = levelIcons[i];
            }
        }
        if (button.ChildCount > 0)
        {
            SceneObject first = button.GetChild(0);
            first.SetActive(unlocked);
            if (first.GetComponent<Text>() is { } caption && i < levelNames.Length)
            {
                caption.Value = levelNames[i];
            }
        }
        if (button.FindChild("Place")?.GetComponent<Image>() is { } place)
        {
            if (i < levelPlaces.Length)
            {
                place.Sprite = levelPlaces[i];
            }
            place.Color = unlocked ? Color.White : new Color(0.35f, 0.35f, 0.38f);
        }
        button.FindChild("Won")?.SetActive(i + 1 < open);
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
