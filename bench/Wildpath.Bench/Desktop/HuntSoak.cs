using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wildpath.Bench.Figures;
using Wildpath.Bench.Game;
using Wildpath.Desktop.Drawing;
using Wildpath.Desktop.Hosting;
using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// <c>soak [minutes] [picture folder]</c>: the hunt (level 5) played for minutes on end in the window at 1280x720, one
/// game all along. A scripted hunter calls the pup (7), runs at the nearest beast and holds the left
/// button for the bite combo in reach, casts the stomp and the pounce, and sends the pup home with a
/// new call when its bar runs low. A won or lost hunt is left by its panel's home button and opened
/// again from the level selection. Every 30 s it prints the frames of the last 30 s (median, p99,
/// longest), managed memory, what is alive after a full collection (made outside the timed frames) and
/// the process's RSS. The goal: no frame over 33 ms outside each opening's first second, and the memory flat.
/// </summary>
internal static class HuntSoak
{
    private const int HuntLevel = 5;
    private const double SampleSeconds = 30;

    public static int Run(string[] args)
    {
        double minutes = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double m) ? m : 10;
        // A folder given after the minutes gets a picture of the hunt at every sample.
        string? shots = args.Length > 2 ? args[2] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("soak needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        using var window = new GameWindow(WindowedScene.Width, WindowedScene.Height, vsync: false, antialiasing: null, fullscreen: false);
        using var fonts = new FontLibrary();
        using var renderer = new FrameRenderer(new TextPainter(fonts), new Runtime.Diagnostics.DebugLog());
        void Draw(HeadlessHost host)
        {
            Raylib.BeginDrawing();
            renderer.Draw(host.Game, WindowedScene.Width, WindowedScene.Height);
            Raylib.EndDrawing();
        }

        Console.WriteLine($"Hunt soak, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC: level {HuntLevel} for {minutes} min in the window at {WindowedScene.Width}x{WindowedScene.Height} ({window.RendererName}), {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        using var session = new LevelSession(HuntLevel, onOpeningFrame: Draw, onShownFrame: Draw, settleFrames: 0);
        var hunter = new ScriptedHunter(session);
        var all = new List<double>();
        var window30 = new List<double>();
        var game = new List<double>();
        var memory = new List<(double Seconds, long Managed, long Heap, long Rss)>();
        double worstPlay = 0;
        double worstOpening = 0;
        int over33 = 0;
        int over33WithGc = 0;
        int openings = 1;
        int won = 0;
        int lost = 0;
        int warm = 60; // the first second after each opening
        long started = Stopwatch.GetTimestamp();
        double nextSample = SampleSeconds;
        long last = Stopwatch.GetTimestamp();

        Console.WriteLine("| s | frames | p50 ms | p99 ms | max ms | managed MB | live after a full GC MB | RSS MB | hunts won, lost | beasts down | the hunt now |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        Sample(0);
        while (Stopwatch.GetElapsedTime(started).TotalMinutes < minutes)
        {
            int collections = GC.CollectionCount(0);
            hunter.Frame();
            long simulated = Stopwatch.GetTimestamp();
            Draw(session.Host);
            long now = Stopwatch.GetTimestamp();
            double gameMs = Stopwatch.GetElapsedTime(last, simulated).TotalMilliseconds;
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            if (warm > 0)
            {
                warm--;
                worstOpening = Math.Max(worstOpening, ms);
            }
            else
            {
                all.Add(ms);
                game.Add(gameMs);
                window30.Add(ms);
                worstPlay = Math.Max(worstPlay, ms);
                if (ms > 33)
                {
                    over33++;
                    if (GC.CollectionCount(0) != collections)
                    {
                        over33WithGc++;
                    }
                }
            }

            if (hunter.Over is bool win)
            {
                if (win)
                {
                    won++;
                }
                else
                {
                    lost++;
                }
                // As a player: the panel's home button, then the hunt again from the level selection.
                string home = win ? $"Level {HuntLevel}/PopCanvas/LevelUpPopup/Home" : $"Level {HuntLevel}/PopCanvas/LevelFailPopup/Home";
                hunter.Release();
                if (session.Host.Game.FindByPath(home)?.ActiveInHierarchy == true)
                {
                    session.Host.ClickPath(home);
                }
                session.Reopen(onOpeningFrame: Draw, onShownFrame: Draw);
                hunter = new ScriptedHunter(session, hunter.BeastsDown);
                openings++;
                warm = 60;
                last = Stopwatch.GetTimestamp();
            }

            double elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (elapsed >= nextSample)
            {
                nextSample += SampleSeconds;
                Sample(elapsed);
                last = Stopwatch.GetTimestamp(); // the sample's own work is not a frame
            }
        }
        Sample(Stopwatch.GetElapsedTime(started).TotalSeconds);

        all.Sort();
        game.Sort();
        Console.WriteLine();
        Console.WriteLine($"  {all.Count} frames played over {minutes} min in {openings} openings of the hunt ({won} won, {lost} lost), {hunter.BeastsDown} beasts down; the longest frame of an opening's first second {FigureTable.F(worstOpening)} ms");
        FigureTable.Header($"Hunt soak, {minutes} min in the window at 1280x720");
        FigureTable.Row("longest frame after each opening's first second", 33, new[] { worstPlay }, "ms");
        Console.WriteLine($"  frames over 33 ms: {over33} ({over33WithGc} of them with a collection); p50 {FigureTable.F(Percentile(all, 50))} ms, p99 {FigureTable.F(Percentile(all, 99))} ms; of which the game's frame (input, simulation, no drawing) p50 {FigureTable.F(Percentile(game, 50))} ms, p99 {FigureTable.F(Percentile(game, 99))} ms, max {FigureTable.F(game.Count > 0 ? game[^1] : 0)} ms");
        // Flat: the last samples' mean against the first minute's (after the first opening has settled).
        if (memory.Count >= 4)
        {
            var early = memory.Skip(1).Take(2).ToList();
            var late = memory.Skip(memory.Count - 2).ToList();
            Console.WriteLine($"  live managed after a full GC: first minute {Mb(early.Average(s => (double)s.Heap))} MB, last minute {Mb(late.Average(s => (double)s.Heap))} MB; RSS {Mb(early.Average(s => (double)s.Rss))} MB -> {Mb(late.Average(s => (double)s.Rss))} MB");
        }
        return 0;

        void Sample(double seconds)
        {
            window30.Sort();
            long managed = GC.GetTotalMemory(false);
            // What is still alive: a full collection, outside the timed frames.
            long live = GC.GetTotalMemory(forceFullCollection: true);
            using var self = Process.GetCurrentProcess();
            memory.Add((seconds, managed, live, self.WorkingSet64));
            Console.WriteLine($"| {seconds:0} | {window30.Count} | {FigureTable.F(Percentile(window30, 50))} | {FigureTable.F(Percentile(window30, 99))} | {FigureTable.F(window30.Count > 0 ? window30[^1] : 0)} | {Mb(managed)} | {Mb(live)} | {Mb(self.WorkingSet64)} | {won}, {lost} | {hunter.BeastsDown} | {hunter.Describe()} |");
            window30.Clear();
            if (shots != null)
            {
                Directory.CreateDirectory(shots);
                Raylib.BeginDrawing();
                renderer.Draw(session.Host.Game, WindowedScene.Width, WindowedScene.Height);
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(shots, $"hunt-{seconds:000}s.png"));
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
            }
        }
    }

    private static string Mb(double bytes) => (bytes / (1024 * 1024)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p / 100))];
}
