/*
 * Checks the shipped content as a whole, and one rule of the content check on objects built by
 * hand. The tests that read real content open a headless game, gather the problems into a list and
 * assert that it is empty, so one failure shows them together. The teleporter test needs no host,
 * because the rule takes a root object, a file name and a predicate for known scenes.
 */
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests;

public class GameSetupTests
{
    [Fact]
    public void The_game_finds_its_content_and_every_content_file_loads()
    {
        using var host = GameHost.Create();
        Assert.NotNull(host.Game.Options.ContentDirectory);
        IReadOnlyList<string> problems = host.Game.Content.CheckAll();
        // Compares the count instead of using an emptiness assert so that the failure message
        // lists the problems, one a line.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        IReadOnlyList<string> broken = ContentRules.Check(host.Game);
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void The_content_check_refuses_a_teleporter_to_a_scene_that_does_not_exist()
    {
        // One bad and one good teleporter under the same root: the exact match below proves that
        // the bad one is reported and the good one is not.
        var root = new SceneObject("Level");
        var gate = new SceneObject("Cave mouth");
        gate.SetParent(root);
        gate.AddComponent<Wildpath.Game.World.Events.TeleporterC>().teleportToMap = "Level1";
        var door = new SceneObject("Door");
        door.SetParent(root);
        door.AddComponent<Wildpath.Game.World.Events.TeleporterC>().teleportToMap = SceneNames.Menu;

        // The predicate knows only the menu scene, so the result does not depend on which scenes
        // are shipped.
        string[] problems = ContentRules.TeleportersWithoutScene(root, "templates/Cave.json", n => n == SceneNames.Menu).ToArray();

        Assert.Equal(new[] { "templates/Cave.json: the teleporter 'Level/Cave mouth' leads to the scene 'Level1', which does not exist" }, problems);
    }

    [Fact]
    public void No_interface_rectangle_in_the_content_has_no_room()
    {
        // A rectangle whose anchors meet on an axis takes its size there from SizeDelta alone: zero or
        // less there draws nothing, or wraps text one word a line.
        using var host = GameHost.Create();
        var problems = new List<string>();
        foreach (string scene in host.Game.Content.SceneNames())
        {
            foreach (Func<SceneObject> build in host.Game.Content.Find(scene)!.Roots)
            {
                // Inactive objects count too, since panels that start hidden would otherwise
                // escape the check.
                foreach (RectTransform r in build().GetComponentsInChildren<RectTransform>(includeInactive: true))
                {
                    for (int axis = 0; axis < 2; axis++)
                    {
                        float min = axis == 0 ? r.AnchorMin.X : r.AnchorMin.Y;
                        float max = axis == 0 ? r.AnchorMax.X : r.AnchorMax.Y;
                        float size = axis == 0 ? r.SizeDelta.X : r.SizeDelta.Y;
                        // Both conditions are needed: anchors 0.5 and 0.5 with size 0 are
                        // reported, while anchors 0 and 1 with size -20 pass, being a stretched
                        // rectangle with a margin.
                        if (min == max && size <= 0f)
                        {
                            problems.Add($"{scene}: '{Path(r.SceneObject)}' is {size} wide on axis {axis} with anchors at {min}");
                        }
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Climbs to the root and joins names on the way back, giving paths such as "Level/Cave mouth".
    /// </summary>
    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
