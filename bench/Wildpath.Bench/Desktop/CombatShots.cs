/*
 * Plays combat levels with a scripted hunter in a real window and saves a picture once a wanted
 * scene has held. Run opens the window and renderer once, then gives each entry of the shot table
 * its own level session and hunter. Every pass of the inner loop advances the game, tests the
 * shot's condition and draws the frame, from which the picture is taken. A shot whose level ends
 * or runs out of time is counted as missing.
 */
using Raylib_cs;
using Wildpath.Bench.Game;
using Wildpath.Desktop.Drawing;
using Wildpath.Desktop.Hosting;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// <c>combat-shots FOLDER [NAME]</c>: pictures of the combat levels at 1280x720 as they are played by
/// <see cref="ScriptedHunter"/> in the window: the pup fighting beside the animal, the hunt in the
/// heat of a fight, the escort of the old stag, Old Ironhide's clearing. Each is taken once what it
/// shows has held for half a second; a level that never shows it is reported and the others go on.
/// </summary>
internal static class CombatShots
{
    /// <summary>
    /// MaxSeconds is measured on the game's clock, so slow drawing does not shorten a shot's
    /// chance.
    /// </summary>
    private sealed record Shot(int Level, string Name, Func<ScriptedHunter, bool> Shows, double MaxSeconds = 240);

    private static bool PupFighting(ScriptedHunter h) => h.Pup is { followState: AIStatef.Pausing };

    /// <summary>
    /// No object counts as infinitely far, so the "closer than" tests in the table fail without a
    /// null check of their own.
    /// </summary>
    private static float FromAnimal(ScriptedHunter h, SceneObject? o) =>
        o == null ? float.MaxValue : ScriptedHunter.Flat(o.Transform.Position - h.Player.Transform.Position).Length();

    private static int EnemiesNear(ScriptedHunter h, float range)
    {
        int n = 0;
        foreach (SceneObject e in h.Player.Game!.FindAllWithTag(Wildpath.Game.Tags.Enemy))
        {
            // An enemy without a StatusC fails the pattern and is not counted, just like a dead
            // one.
            if (e.ActiveInHierarchy && e.GetComponent<Wildpath.Game.Combat.StatusC>() is { dead: false } && FromAnimal(h, e) < range)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Each condition is tested once per frame and has to stay true without a break, so a looser
    /// one is easier to catch.
    /// </summary>
    private static readonly Shot[] s_shots =
    {
        new(5, "pup-fights-beside-the-animal", h => h.Biting && PupFighting(h) && FromAnimal(h, h.Pup?.SceneObject) < 4f),
        new(5, "hunt-on-the-pine-ridge", h => h.Biting && h.Pup != null && EnemiesNear(h, 20f) >= 2),
        new(9, "escort-of-the-old-stag", h => h.Fighting != null && FromAnimal(h, h.Stag) < 9f && h.Pup != null && FromAnimal(h, h.Fighting) < 6f),
        new(10, "boss-clearing", h => h.Fighting == h.Boss && h.Biting && PupFighting(h) && FromAnimal(h, h.Pup?.SceneObject) < 6f),
    };

    public static int Run(string[] args)
    {
        string folder = args.Length > 1 ? args[1] : "artifacts/screens/pets";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("combat-shots needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            // Code 2 means that nothing could be run, apart from 1 for missing pictures.
            return 2;
        }
        Directory.CreateDirectory(folder);
        using var window = new GameWindow(WindowedScene.Width, WindowedScene.Height, vsync: false, antialiasing: null, fullscreen: false);
        using var fonts = new FontLibrary();
        using var renderer = new FrameRenderer(new TextPainter(fonts), new Runtime.Diagnostics.DebugLog());
        void Draw(Runtime.Hosting.HeadlessHost host)
        {
            Raylib.BeginDrawing();
            renderer.Draw(host.Game, WindowedScene.Width, WindowedScene.Height);
            Raylib.EndDrawing();
        }

        int missing = 0;
        foreach (Shot shot in s_shots.Where(s => args.Length < 3 || s.Name == args[2]))
        {
            using var session = new LevelSession(shot.Level, onOpeningFrame: Draw, onShownFrame: Draw, settleFrames: 0, unbreakable: false);
            var hunter = new ScriptedHunter(session);
            double start = session.Host.Game.Clock.Now;
            // NaN means that the condition does not hold at present.
            double heldSince = double.NaN;
            bool taken = false;
            while (!taken && hunter.Over == null && session.Host.Game.Clock.Now - start < shot.MaxSeconds)
            {
                hunter.Frame();
                double now = session.Host.Game.Clock.Now;
                // The first three seconds of play are ruled out, whatever they show.
                bool shows = now - start > 3 && shot.Shows(hunter);
                // Keeps the moment the condition became true and forgets it on the first frame
                // that fails. If it holds from 10.0, breaks at 10.3 and returns at 10.4, the
                // picture comes at 10.9 at the earliest.
                heldSince = shows ? (double.IsNaN(heldSince) ? now : heldSince) : double.NaN;
                Raylib.BeginDrawing();
                renderer.Draw(session.Host.Game, WindowedScene.Width, WindowedScene.Height);
                if (shows && now - heldSince >= 0.5)
                {
                    string path = Path.Combine(folder, shot.Name + ".png");
                    // Raylib collects draw calls in a batch; they must be drawn before the screen
                    // is read or the picture would lack the last of them. The reading also comes
                    // before EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Image image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, path);
                    // The image lies in native memory that the garbage collector does not free.
                    Raylib.UnloadImage(image);
                    Console.WriteLine($"  {path}: level {shot.Level}, {now - start:0} s into play; {hunter.Describe()}");
                    taken = true;
                }
                Raylib.EndDrawing();
            }
            if (!taken)
            {
                missing++;
                // Over is null when neither side has won, which leaves time as the reason.
                Console.WriteLine($"  {shot.Name}: level {shot.Level} never showed it in {shot.MaxSeconds} s ({(hunter.Over is bool won ? (won ? "won first" : "lost first") : "time up")}); {hunter.Describe()}");
            }
            hunter.Release();
        }
        return missing == 0 ? 0 : 1;
    }
}
