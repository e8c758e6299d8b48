/*
 * Sets the names compiled into the code against what saved data and content hold, so a changed or
 * mistyped name fails here and not in play. ConstantsOf reads the string constants of a class by
 * reflection, and the three tests compare them with a written-out table, the content's scene names
 * and the tags of the built scene trees. The saved-key test needs no game, while the other two
 * create a host and dispose of it when they end. The tag test gathers its misses through the
 * recursive Collect before it asserts, so one run reports them all.
 */
using System.Reflection;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests;

/// <summary>The tags, scene names and saved keys the code shares with content and saved data.</summary>
public class NameCatalogueTests
{
    [Fact]
    public void Saved_keys_keep_the_exact_text_that_saved_data_holds()
    {
        // Written out here on purpose: a key whose text changes loses every player's progress.
        var expected = new Dictionary<string, string>
        {
            [nameof(SavedKeys.OpenLevel)] = "openlevel",
            [nameof(SavedKeys.Level)] = "key",
            [nameof(SavedKeys.Coins)] = "Coins",
            [nameof(SavedKeys.LastDailyPrize)] = "reward",
            [nameof(SavedKeys.Animal)] = "Player",
            [nameof(SavedKeys.GlobalVolume)] = "GlobalVolume",
            [nameof(SavedKeys.MusicVolume)] = "GlobalMusicVolume",
            [nameof(SavedKeys.SoundsVolume)] = "GlobalSoundsVolume",
            [nameof(SavedKeys.Fullscreen)] = "Fullscreen",
            [nameof(SavedKeys.PlayerX)] = "PlayerX",
            [nameof(SavedKeys.PlayerY)] = "PlayerY",
            [nameof(SavedKeys.PlayerZ)] = "PlayerZ",
            [nameof(SavedKeys.WindowWidth)] = "WindowWidth",
            [nameof(SavedKeys.WindowHeight)] = "WindowHeight",
            [nameof(SavedKeys.Vsync)] = "VSync",
            [nameof(SavedKeys.TextSize)] = "TextSize",
            [nameof(SavedKeys.InvertLook)] = "InvertLook",
            [nameof(SavedKeys.LookSensitivity)] = "LookSensitivity",
            [nameof(SavedKeys.PauseOnFocusLoss)] = "PauseOnFocusLoss",
            [nameof(SavedKeys.Interstitials)] = "Interstitials",
            [nameof(SavedKeys.SprintToggles)] = "SprintToggles",
            [nameof(SavedKeys.GuardToggles)] = "GuardToggles",
            [nameof(SavedKeys.CameraShake)] = "CameraShake",
            [nameof(SavedKeys.ColourBlindPalette)] = "ColourBlindPalette",
            [nameof(SavedKeys.Captions)] = "Captions",
            [nameof(SavedKeys.InterfaceScale)] = "InterfaceScale",
            [nameof(SavedKeys.PetCoins)] = "coins",
            [nameof(SavedKeys.Treats)] = "treats",
            [nameof(SavedKeys.Balls)] = "ball",
            [nameof(SavedKeys.Food)] = "food",
            [nameof(SavedKeys.MaleCoat)] = "Player2",
            [nameof(SavedKeys.FemaleCoat)] = "Playergirl",
            [nameof(SavedKeys.MaleHat)] = "hat",
            [nameof(SavedKeys.MaleMask)] = "facemask",
            [nameof(SavedKeys.FemaleHat)] = "hat1",
            [nameof(SavedKeys.FemaleMask)] = "facemask1",
            [nameof(SavedKeys.SelectedIndexSuffix)] = "SelectedIndex",
            [nameof(SavedKeys.LastReward)] = "LastReward",
            [nameof(SavedKeys.LastRewardTime)] = "LastRewardTime",
            [nameof(SavedKeys.DebugTime)] = "DebugTime",
            [nameof(SavedKeys.TimedRewardsTime)] = "TimedRewardsTime",
            [nameof(SavedKeys.ClockHighWater)] = "ClockHighWater",
            [nameof(SavedKeys.OnScreenControls)] = "OnScreenControls",
        };

        // Both sides are sorted by constant name because sequences are compared in order and a
        // dictionary promises none. The match is complete in both directions: a constant added to
        // SavedKeys without a row above fails just as a changed text does.
        Assert.Equal(expected.OrderBy(e => e.Key), ConstantsOf(typeof(SavedKeys)).OrderBy(e => e.Key));
        // Composed keys are built by methods, so the table cannot hold them; category "Hats" with
        // number 12 must give "Hats12", with no separator.
        Assert.Equal("Hats12", SavedKeys.ItemOwned("Hats", 12));
        Assert.Equal("HatsSelectedIndex", SavedKeys.ItemSelected("Hats"));
    }

    [Fact]
    public void Every_scene_name_is_a_scene_of_the_content()
    {
        using var host = GameHost.Create();

        // The check runs one way: a content scene that has no constant passes, a constant that has
        // no scene is reported by its text.
        string[] missing = ConstantsOf(typeof(SceneNames)).Values.Where(n => !host.Game.Content.HasScene(n)).ToArray();

        Assert.True(missing.Length == 0, "no content scene for: " + string.Join(", ", missing));
        // FirstScene belongs to WildpathGame, so reading the constants of SceneNames does not
        // cover it.
        Assert.True(host.Game.Content.HasScene(WildpathGame.FirstScene));
    }

    [Fact]
    public void Every_tag_in_the_content_is_one_the_code_knows()
    {
        using var host = GameHost.Create();
        // Untagged is declared on SceneObject and not in Tags, so it is added by hand; without it,
        // objects carrying that tag would be reported.
        var known = new HashSet<string>(ConstantsOf(typeof(Tags)).Values) { SceneObject.Untagged };
        var unknown = new List<string>();
        foreach (string scene in host.Game.Content.SceneNames())
        {
            foreach (Func<SceneObject> build in host.Game.Content.Find(scene)!.Roots)
            {
                // A root is a factory, and its tags can be read only once the factory has been
                // called and the tree exists.
                Collect(build(), scene, known, unknown);
            }
        }

        Assert.True(unknown.Count == 0, string.Join("\n", unknown));
    }

    private static void Collect(SceneObject o, string scene, HashSet<string> known, List<string> unknown)
    {
        // The set compares text exactly, so a tag that differs only in case counts as unknown.
        if (!known.Contains(o.Tag))
        {
            unknown.Add($"{scene}: '{o.Name}' is tagged \"{o.Tag}\"");
        }
        foreach (SceneObject child in o.Children)
        {
            // Children are visited even below an object already reported, so one bad parent hides
            // nothing beneath it.
            Collect(child, scene, known, unknown);
        }
    }

    /// <summary>
    /// IsLiteral keeps const fields and drops static readonly ones, which have no raw constant
    /// value to read. The cast throws if a class read here gains a const that is not a string.
    /// </summary>
    private static Dictionary<string, string> ConstantsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
}
