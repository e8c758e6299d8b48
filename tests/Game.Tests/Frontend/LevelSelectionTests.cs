/*
 * Follows the player's way from the menus through level selection and the loading screen into a
 * level, and on to the next one. Two saved numbers carry the state between scenes: the highest
 * open level and the chosen level. Tests usually write these before loading a scene, run a frame
 * so that the scene applies them, then click and read back the active scene and the saved numbers.
 * The number of level buttons is static and outlives a single host, so the unlocking test sets it
 * itself. The last test plays the whole path in one go.
 */
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

public class LevelSelectionTests
{
    /// <summary>
    /// Ends in a space because the level number is appended directly, giving names such as "Level
    /// 3".
    /// </summary>
    private const string Buttons = "Canvas/Levels/Level ";

    private static Image Badge(HeadlessHost host, int level) => host.Game.FindByPath(Buttons + level + "/Badge")!.GetComponent<Image>()!;

    /// <summary>
    /// The first visit finds no saved progress, logs that once and writes 1 for both numbers. On
    /// the second visit the log count must still be 1 and the saved 3 must survive, so the defaults
    /// are written only when nothing is there.
    /// </summary>
    [Fact]
    public void A_fresh_install_unlocks_level_one_only_and_a_second_visit_keeps_the_progress()
    {
        using var host = GameHost.Create();
        host.LoadScene("levelselecion");
        host.Frame();
        Assert.Equal(1, host.Log.Lines.Count(l => l == "doesnt have key"));
        Assert.Equal(1, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
        Assert.Equal(1, host.Game.Prefs.GetInt(SavedKeys.Level));
        // Set by opening the screen; unlocking later uses it as its upper bound.
        Assert.Equal(10, levelmanager.containerLength);
        Assert.Equal("level_1", Badge(host, 1)!.Sprite!.Name);
        for (int n = 2; n <= 10; n++)
        {
            SceneObject button = host.Game.FindByPath(Buttons + n)!;
            Assert.Equal("lock", button.FindChild("Badge")!.GetComponent<Image>()!.Sprite!.Name);
            // The first child is the caption, which a locked card hides along with swapping its
            // badge for the lock.
            Assert.False(button.GetChild(0).ActiveSelf);
        }

        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 3);
        host.LoadScene("levelselecion");
        host.Frame();
        Assert.Equal(1, host.Log.Lines.Count(l => l == "doesnt have key"));
        Assert.Equal(3, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
        Assert.Equal("level_3", Badge(host, 3)!.Sprite!.Name);
        Assert.True(host.Game.FindByPath(Buttons + 3)!.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Cards_show_the_name_and_place_of_each_open_level_mark_the_won_ones_and_brighten_under_the_pointer()
    {
        using var host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 3);
        host.LoadScene("levelselecion");
        host.Frame();
        SceneObject Card(int n) => host.Game.FindByPath(Buttons + n)!;
        // Each tuple holds the won mark, whether the caption is visible, its text and the place
        // picture. With 3 open, levels 1 and 2 count as won, 3 is open but not won, and 4 is
        // locked: its caption is already filled in but hidden.
        Assert.Equal(
            new[] { (true, true, "1  FIRST STEPS", "place_1"), (true, true, "2  BERRY SEASON", "place_2"), (false, true, "3  FLOODED CROSSING", "place_3"), (false, false, "4  MISTY HOLLOW", "place_4") },
            Enumerable.Range(1, 4).Select(n => (Card(n).FindChild("Won")!.ActiveSelf, Card(n).GetChild(0).ActiveSelf,
                Card(n).GetChild(0).GetComponent<Text>()!.Value, Card(n).FindChild("Place")!.GetComponent<Image>()!.Sprite!.Name)));
        // The badge keeps its own size instead of filling the card; a locked place is dimmed.
        ScreenRect badge = Card(1).FindChild("Badge")!.GetComponent<RectTransform>()!.ScreenRect;
        ScreenRect card = Card(1).GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(badge.Width < card.Width / 2, $"badge {badge.Width} wide on a card {card.Width} wide");
        Assert.True(Card(4).FindChild("Place")!.GetComponent<Image>()!.Color.R < 0.5f);

        Image face = Card(2).GetComponent<Image>()!;
        // Taken before the pointer moves, so the test asks only for a brighter tint and does not
        // depend on exact colours.
        Color before = face.Tint;
        host.MovePointer(Card(2).GetComponent<RectTransform>()!.ScreenRect.Center);
        host.Frames(2);
        Assert.True(face.Tint.R > before.R, $"the card under the pointer stays {face.Tint}");
    }

    [Fact]
    public void Unlocked_buttons_without_an_icon_keep_their_scene_image_and_play()
    {
        using var host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 8);
        host.Game.Prefs.SetInt(SavedKeys.Level, 1);
        host.LoadScene("levelselecion");
        levelmanager chooser = host.Game.FindComponent<levelmanager>()!;
        // Cut to six icons after the scene is loaded but before its first frame, so the buttons
        // are set up from the short list. Levels 7 and 8 are then open without an icon of their
        // own.
        chooser.levelIcons = chooser.levelIcons.Take(6).ToArray();
        // The sprites the scene came with, noted before the first frame can change them.
        var before = Enumerable.Range(7, 4).ToDictionary(n => n, n => Badge(host, n)!.Sprite);
        host.Frame();
        Assert.Equal("level_6", Badge(host, 6)!.Sprite!.Name);
        for (int n = 7; n <= 8; n++)
        {
            SceneObject button = host.Game.FindByPath(Buttons + n)!;
            Assert.Same(before[n], button.FindChild("Badge")!.GetComponent<Image>()!.Sprite);
            Assert.True(button.GetChild(0).ActiveSelf);
        }
        // Level 9 has no icon either, but being locked it still gets the lock.
        Assert.Equal("lock", Badge(host, 9)!.Sprite!.Name);
        host.ClickPath(Buttons + 8);
        Assert.Equal("Loading", host.Game.Scenes.ActiveSceneName);
        Assert.Equal(8, host.Game.Prefs.GetInt(SavedKeys.Level));
    }

    /// <summary>
    /// Level 3 is the highest open one and can be chosen. Pressing locked level 5 neither leaves
    /// the screen nor touches the saved choice, which stays at 1.
    /// </summary>
    [Theory]
    [InlineData(5, "levelselecion", 1)] // locked: nothing happens
    [InlineData(2, "Loading", 2)]
    [InlineData(3, "Loading", 3)]
    public void Only_unlocked_buttons_choose_their_level(int pressed, string scene, int key)
    {
        using var host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 3);
        host.Game.Prefs.SetInt(SavedKeys.Level, 1);
        host.LoadScene("levelselecion");
        host.Frame();
        host.ClickPath(Buttons + pressed);
        Assert.Equal(scene, host.Game.Scenes.ActiveSceneName);
        Assert.Equal(key, host.Game.Prefs.GetInt(SavedKeys.Level));
    }

    [Fact]
    public void Each_button_shows_its_own_number_icon_and_place_and_opens_its_own_level()
    {
        // The ten buttons are copies of one template, each told its number: a copy told the wrong one shows here.
        using var host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 10);
        for (int n = 1; n <= 10; n++)
        {
            // Loaded anew for each button, because the click at the end of the round moves on to
            // the loading scene.
            host.LoadScene("levelselecion");
            host.Frame();
            SceneObject button = host.Game.FindByPath(Buttons + n)!;
            string caption = button.GetChild(0).GetComponent<Text>()!.Value;
            // The caption starts with the level number, as in "1  FIRST STEPS", so its first word
            // must match the button's own number.
            Assert.Equal((n.ToString(), $"level_{n}", $"place_{n}"),
                (caption.Split(' ')[0], button.FindChild("Badge")!.GetComponent<Image>()!.Sprite!.Name, button.FindChild("Place")!.GetComponent<Image>()!.Sprite!.Name));
            host.ClickPath(Buttons + n);
            Assert.Equal(("Loading", n), (host.Game.Scenes.ActiveSceneName, host.Game.Prefs.GetInt(SavedKeys.Level)));
        }
    }

    /// <summary>
    /// The saved number changes only if the asked level is above it and no higher than the button
    /// count: 4 is above 3 and within 10, so it is stored, while 11 exceeds 10 and is refused.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 4, 4)]
    [InlineData(5, 10, 3, 5)]  // never down
    [InlineData(10, 10, 11, 10)] // never past the last button
    [InlineData(1, 0, 2, 1)]   // no level selection seen in this run: no bound, nothing opens
    public void Unlocking_only_grows_and_stays_within_the_level_buttons(int open, int buttons, int asked, int expected)
    {
        using var host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, open);
        // This static keeps its value from one test to the next, so it is set here whatever ran
        // before.
        levelmanager.containerLength = buttons;
        levelmanager.UpdateLevel(host.Game, asked);
        Assert.Equal(expected, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
        // The asked number is logged only when the unlock really happens, so a refused call leaves
        // no trace of it.
        Assert.Equal(expected != open, host.Log.Contains(asked.ToString()));
    }

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.Menu)] // where a level's home buttons lead
    public void Play_on_either_menu_opens_level_selection(string menu)
    {
        using var host = GameHost.Create();
        host.LoadScene(menu);
        host.Frame();
        // Lets the menu come up before its Play button is clicked.
        host.Seconds(2);
        host.ClickPath("Menu/Canvas/PlayPanel/Play");
        Assert.Equal("levelselecion", host.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Escape_goes_back_to_the_main_menu()
    {
        using var host = GameHost.Create();
        host.LoadScene("levelselecion");
        host.PressKey(Key.Escape);
        host.Frames(2);
        Assert.Equal(SceneNames.MainMenu, host.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_loading_screen_fills_its_bar_with_the_load_and_opens_the_chosen_level()
    {
        using var host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 3);
        host.Game.Prefs.SetInt(SavedKeys.Level, 3);
        host.LoadScene("Loading");
        Image bar = host.Game.FindByPath("Canvas/BarFrame/Bar")!.GetComponent<Image>()!;
        host.Frame();
        // The bar is empty and no progress is logged on the first frame; the second frame logs the
        // first progress line. A loader that starts reporting a frame earlier or later fails here.
        Assert.Equal(0f, bar.FillAmount);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Pro :", StringComparison.Ordinal));
        host.Frame();
        Assert.Single(host.Log.Lines, l => l.StartsWith("Pro :", StringComparison.Ordinal));
        float last = 0f;
        bool rose = false;
        // The frame limit keeps a load that never finishes from hanging the test; the scene check
        // after the loop then reports it.
        while (host.Game.Scenes.ActiveSceneName == "Loading" && host.Game.Clock.FrameCount < 100)
        {
            // Remembers whether the bar rose at any point, since the steps themselves may differ
            // in size and number.
            rose |= bar.FillAmount > last;
            last = bar.FillAmount;
            host.Frame();
        }
        Assert.True(rose, "the bar never moved");
        // The scene is called "1" whichever level is chosen. It holds the roots of several levels,
        // and the saved number decides which of them is active.
        Assert.Equal("1", host.Game.Scenes.ActiveSceneName);
        Assert.True(host.Game.FindByPath("Level 3")!.ActiveSelf);
        Assert.False(host.Game.FindByPath("Level 1")!.ActiveSelf);
        Assert.Contains("Level 3", host.Log.Lines);
    }

    /// <summary>
    /// With its own key switched on, the chooser shows level 4 and ignores the saved 2. Otherwise
    /// the saved number counts, and 0 or 14, outside the five roots built here, falls back to level
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 2, "Level 4")]
    [InlineData(false, 0, 2, "Level 2")]
    [InlineData(false, 0, 0, "Level 1")]  // a damaged save still shows a level
    [InlineData(false, 0, 14, "Level 1")]
    public void The_level_scene_shows_only_the_chosen_level(bool useMyKey, int myKey, int saved, string shown)
    {
        using var host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.Level, saved);
        // A small scene built on the spot with five empty roots, so the choice is tested without
        // loading real levels.
        host.LoadScene("lvl test", () =>
        {
            var roots = Enumerable.Range(1, 5).Select(n => new SceneObject($"Level {n}")).ToArray();
            var chooser = new SceneObject("lvl");
            lvl l = chooser.AddComponent<lvl>();
            l.lvls = roots;
            l.UseMyKey = useMyKey;
            l.key = myKey;
            return new[] { chooser }.Concat(roots);
        });
        for (int n = 1; n <= 5; n++)
        {
            // Checks every root, so two levels shown at once fail as surely as none.
            Assert.Equal($"Level {n}" == shown, host.Game.FindByPath($"Level {n}")!.ActiveSelf);
        }
    }

    [Fact]
    public void A_whole_run_from_level_selection_through_level_one_to_level_two()
    {
        using var host = GameHost.Create();
        host.LoadScene("MainMenu");
        host.Seconds(2);
        host.ClickPath("Menu/Canvas/PlayPanel/Play");
        Assert.Equal("levelselecion", host.Game.Scenes.ActiveSceneName);
        // One frame for the level buttons to take up the saved progress before one is clicked.
        // Passing through this screen also sets the button count, without which winning could not
        // open level 2.
        host.Frame();
        host.ClickPath(Buttons + 1);
        Assert.Equal("Loading", host.Game.Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == "1", 5));
        host.Frame();

        // Looked up after a frame in the new scene, and by tag, so it is the manager of the level
        // that is actually active.
        var level = host.Game.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!;
        Assert.Equal(1, level.LevelNumber);
        var hud = level.hudPopupManager!;
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15));
        host.ClickPath("Level 1/PopCanvas/StartOK");

        // The player goes from one checkpoint of the level's chain to the next until the level is won.
        var player = level.Player!;
        Assert.True(host.RunUntil(() =>
        {
            // The checkpoint is looked up again on each poll, because reaching one brings on the
            // next. When none is found the player stays put and the loop goes on until all
            // objectives are reported or 20 seconds have passed.
            if (host.Game.FindWithTag("CP") is { } checkpoint)
            {
                player.Transform.Position = checkpoint.Transform.Position;
            }
            return level.ObjectiveCompleted == level.ObjectiveCount;
        }, 20), "the chain did not report every objective");
        // Winning level 1 has already raised the highest open level to 2 here, before the level-up
        // popup is waited for or clicked.
        Assert.Equal(2, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));

        Assert.True(host.RunUntil(() => hud.LevelUpPopup!.ActiveInHierarchy, 6.5));
        host.ClickPath("Level 1/PopCanvas/LevelUpPopup/Next");
        Assert.Equal("Loading", host.Game.Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == "1", 5));
        host.Frame();
        Assert.True(host.Game.FindByPath("Level 2")!.ActiveSelf);
        // The level's own number is checked as well as its root, so the new scene must be running
        // level 2 and not merely showing it.
        Assert.Equal(2, host.Game.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!.LevelNumber);
    }
}
