namespace Wildpath.Desktop.Tests.Rendering;

/// <summary>The minimap in a level, drawn in the window: its picture is shown the frame after it is drawn, and keeps up.</summary>
public class MinimapRenderTests
{
    [DisplayFact]
    public void The_minimap_follows_the_walking_animal_and_is_never_left_blank_or_stale()
    {
        // Level 1 at 1280x720: START, the advert closed, then a walk up the path with a picture on the way and one later.
        string script = Path.Combine(Path.GetTempPath(), "wildpath-minimap-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(script, new[]
        {
            "9 click 640 598",
            "12 click 980 557",
            "13 click 980 557",
            "13.5 key down w",
            "14.5 screenshot walking.png",
            "17 screenshot later.png",
            "17.2 key up w",
            "17.5 quit",
        });
        try
        {
            // Fixed 1/60 s frames: the same frames get the same input however busy the machine is.
            using WindowRun run = WindowRun.Start("--level", "1", "--script", script, "--frames", "1080");
            Assert.True(run.ExitCode == 0, $"the window exited with {run.ExitCode}: {run.Output}");
            Picture walking = Picture.Load(run.PathOf("walking.png"));
            Picture later = Picture.Load(run.PathOf("later.png"));
            // Inside the map's frame (top right), clear of the north letter and the player's mark in the middle.
            Picture before = walking.Region(1085, 120, 160, 80);
            Picture after = later.Region(1085, 120, 160, 80);
            Assert.True(before.DistinctColours() > 20, "the minimap shows one flat colour while walking");
            Assert.True(after.DistinctColours() > 20, "the minimap shows one flat colour later");
            int changed = 0;
            for (int y = 0; y < before.Height; y++)
            {
                for (int x = 0; x < before.Width; x++)
                {
                    Raylib_cs.Color a = before[x, y], b = after[x, y];
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24)
                    {
                        changed++;
                    }
                }
            }
            // The ground slid under the map as the animal walked a dozen metres: a stale picture would match.
            Assert.True(changed > 300, $"the minimap barely changed while the animal walked ({changed} pixels)");
        }
        finally
        {
            File.Delete(script);
        }
    }
}
