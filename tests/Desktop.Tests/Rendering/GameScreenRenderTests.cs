namespace Wildpath.Desktop.Tests.Rendering;

/// <summary>The game's own screens drawn in the window; each picture is kept under artifacts/screens.</summary>
public class GameScreenRenderTests
{
    private static Picture Shoot(string scene, int frames, out WindowRun run)
    {
        run = WindowRun.Start("--scene", scene, "--screenshot", "{dir}/shot.png", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0, $"the window exited with {run.ExitCode}: {run.Output}");
        string shot = run.PathOf("shot.png");
        Keep(shot, scene);
        return Picture.Load(shot);
    }

    // Kept for people to look at after a run (CI, a reviewer); failures to copy do not fail the test.
    private static void Keep(string shot, string scene)
    {
        try
        {
            string? repo = FindRepo();
            if (repo != null)
            {
                string dir = Path.Combine(repo, "artifacts", "screens");
                Directory.CreateDirectory(dir);
                File.Copy(shot, Path.Combine(dir, "scene-" + scene + ".png"), overwrite: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static string? FindRepo()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Wildpath.slnx")))
            {
                return d.FullName;
            }
        }
        return null;
    }

    [DisplayFact]
    public void The_main_menu_shows_its_title_and_play_button()
    {
        // Four and three-quarter seconds in: the panels have slid in over the glade, and the daily
        // window (which comes at five and shades the menu) is not there yet.
        Picture p = Shoot("MainMenu", 285, out WindowRun run);
        using (run)
        {
            Assert.True(p.DistinctColours() >= 16, "the main menu is one flat colour");
            // The title in warm yellow below the banner, the play button's white label low in the middle.
            Assert.True(p.Region(300, 60, 680, 100).Count(c => c.R > 200 && c.G > 180 && c.B < 170) > 2000, "no title");
            Assert.True(p.Region(480, 545, 320, 80).Count(c => c.R > 230 && c.G > 230 && c.B > 230) > 300, "no play button label");
        }
    }

    [DisplayFact]
    public void The_level_selection_shows_ten_levels_with_locks_on_the_locked_ones()
    {
        Picture p = Shoot("levelselecion", 30, out WindowRun run);
        using (run)
        {
            Assert.True(p.DistinctColours() >= 16, "the level selection is one flat colour");
            // Nine gold padlocks on a fresh game: plenty of lock-gold pixels over both rows.
            int gold = p.Count(c => c.R > 200 && c.G > 150 && c.G < 210 && c.B < 90);
            Assert.True(gold > 9 * 1500, $"only {gold} lock-coloured pixels");
        }
    }

    [DisplayFact]
    public void A_level_draws_its_world_and_the_intro_panel()
    {
        Picture p = Shoot("1", 90, out WindowRun run);
        using (run)
        {
            p.AssertHasContent("Level 1");
            Assert.True(p[p.Width / 2, 2].B > p[p.Width / 2, 2].R, "no sky at the top");
        }
    }
    [DisplayFact]
    public void The_pause_panel_opened_by_Escape_rings_its_default_button()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-pause-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "pause.txt");
        // Return presses Start OK (the intro's default button), the advert it brings is closed once it
        // may be, Escape pauses.
        File.WriteAllText(script, $"""
            7 key tap return
            10.5 click 980 558
            11 key tap escape
            11.5 screenshot {folder}/pause.png
            11.6 quit
            """);
        try
        {
            using WindowRun run = WindowRun.Start("--scene", "1", "--script", script, "--frames", "2000");
            Assert.Equal(0, run.ExitCode);
            string shot = Path.Combine(folder, "pause.png");
            Keep(shot, "1-paused");
            Picture p = Picture.Load(shot);
            static bool Gold(Raylib_cs.Color c) => c.R > 220 && c.G > 170 && c.G < 235 && c.B < 130;
            // Resume (300 x 64 about 640, 400): a gold ring above it and beside it; none beside Retry (210 x 64 about 515, 480).
            int aboveResume = p.Region(500, 358, 280, 9).Count(Gold);
            int besideResume = p.Region(476, 380, 12, 40).Count(Gold);
            int besideRetry = p.Region(398, 460, 12, 40).Count(Gold);
            Assert.True(aboveResume > 400 && besideResume > 60, $"no focus ring around Resume ({aboveResume}, {besideResume} gold pixels)");
            Assert.True(besideRetry < 10, $"Retry is ringed too ({besideRetry} gold pixels)");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
