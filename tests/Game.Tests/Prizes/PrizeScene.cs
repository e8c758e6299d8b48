/*
 * Builds the smallest scenes in which the daily and timed reward components can run, and drives
 * them while a real download is under way. Daily and Timed each make a root object with the rules,
 * the panel and a canvas, and hand the panel its references directly. Start puts them into a host,
 * while other tests load the roots themselves. The two waiting methods run frames against the wall
 * clock, because the answer of a web server doesn't follow game time.
 */
using System.Diagnostics;
using Wildpath.Game.Frontend.Prizes;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Prizes;

/// <summary>A small scene built in code: a daily and a timed prize panel, each with its canvas.</summary>
public static class PrizeScene
{
    public static HeadlessHost Start(Wildpath.Game.Platform.BuildValues settings, bool timed = true, float frameTime = 1f / 60f)
    {
        HeadlessHost host = GameHost.Create(frameTime);
        // The settings go in before the scene is loaded, since its first frame already starts the
        // download.
        Wildpath.Game.Platform.BuildFile.Use(host.Game, settings);
        host.LoadScene("Prizes", () => timed ? new[] { Daily(), Timed() } : new[] { Daily() });
        return host;
    }

    public static SceneObject Daily()
    {
        var root = new SceneObject("DailyRewards");
        var rules = root.AddComponent<DailyRewards>();
        for (int d = 1; d <= 7; d++)
        {
            // Day d pays d x 100 coins, from 100 on day 1 to 700 on day 7; the tests count on
            // these amounts.
            rules.rewards.Add(new Reward { unit = "Coins", reward = d * 100 });
        }
        var panel = root.AddComponent<DailyRewardsInterface>();
        panel.dailyRewardPrefab = Wildpath.Runtime.Templates.Template.Build("Tile", tile =>
        {
            tile.AddComponent<RectTransform>();
            var ui = tile.AddComponent<DailyRewardUI>();
            ui.imageRewardBackground = tile.AddComponent<Image>();
            // Lets clicks pass through the tile's image, so a tile lying over the Claim button
            // can't catch them.
            ui.imageRewardBackground.RaycastTarget = false;
            ui.textDay = tile.AddComponent<Text>();
        });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // The object names and this nesting form paths such as DailyRewards/Canvas/Claim, which
        // tests click by name, so renaming or moving one breaks them.
        canvas.SetParent(root);
        var status = new SceneObject("Status");
        status.AddComponent<RectTransform>();
        panel.textTimeDue = status.AddComponent<Text>();
        status.SetParent(canvas);
        var group = new SceneObject("Days");
        group.AddComponent<RectTransform>();
        group.SetParent(canvas);
        panel.dailyRewardsGroup = group;
        var claim = new SceneObject("Claim");
        claim.AddComponent<RectTransform>().AnchoredPosition = new System.Numerics.Vector2(0, -200);
        // The image gives the pointer something to hit; the transform alone draws nothing.
        claim.AddComponent<Image>();
        panel.buttonClaim = claim.AddComponent<Button>();
        claim.SetParent(canvas);
        var close = new SceneObject("Close");
        // The same spot as Claim, so the two buttons overlap whenever both are active.
        close.AddComponent<RectTransform>().AnchoredPosition = new System.Numerics.Vector2(0, -200);
        close.AddComponent<Image>();
        panel.buttonClose = close.AddComponent<Button>();
        close.SetParent(canvas);
        var popup = new SceneObject("Popup");
        // Placed 400 units above the buttons, to keep it apart from them when it opens.
        popup.AddComponent<RectTransform>().AnchoredPosition = new System.Numerics.Vector2(0, 200);
        panel.textReward = popup.AddComponent<Text>();
        // Starts hidden; the panel shows it through panelReward once a prize has been claimed.
        popup.SetActive(false);
        popup.SetParent(canvas);
        panel.panelReward = popup;
        panel.canvas = canvas;
        return root;
    }

    public static SceneObject Timed(params Reward[] prizes)
    {
        var root = new SceneObject("TimedRewards");
        var rules = root.AddComponent<TimedRewards>();
        // Without arguments there is a single prize of 50 coins, so the list is never empty.
        rules.rewards.AddRange(prizes.Length > 0 ? prizes : new[] { new Reward { unit = "Coins", reward = 50 } });
        var panel = root.AddComponent<TimedRewardsInterface>();
        panel.rewardPrefab = Wildpath.Runtime.Templates.Template.Build("Prize", tile =>
        {
            tile.AddComponent<RectTransform>();
            tile.AddComponent<Image>();
            var ui = tile.AddComponent<TimedRewardUI>();
            // Each tile has its own button, which its TimedRewardUI must know, as the player picks
            // a prize by clicking a tile.
            ui.button = tile.AddComponent<Button>();
        });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.SetParent(root);
        var info = new SceneObject("Info");
        info.AddComponent<RectTransform>();
        panel.textInfo = info.AddComponent<Text>();
        info.SetParent(canvas);
        var claim = new SceneObject("Claim");
        claim.AddComponent<RectTransform>();
        panel.buttonClaim = claim.AddComponent<Button>();
        claim.AddComponent<Image>();
        claim.SetParent(canvas);
        var choice = new SceneObject("Choice");
        choice.AddComponent<RectTransform>().Stretch();
        choice.SetParent(canvas);
        panel.panelAvailableRewards = choice;
        var grid = new SceneObject("Grid");
        grid.AddComponent<RectTransform>().Stretch();
        // The grid sits inside Choice, so hiding Choice hides the prizes with it.
        grid.SetParent(choice);
        panel.rewardsGroup = grid;
        var popup = new SceneObject("Popup");
        popup.AddComponent<RectTransform>();
        panel.textReward = popup.AddComponent<Text>();
        popup.SetActive(false);
        popup.SetParent(canvas);
        panel.panelReward = popup;
        panel.canvas = canvas;
        return root;
    }

    /// <summary>
    /// Runs frames at the real pace until the clock has decided (or the seconds run out) and returns
    /// the longest frame in milliseconds.
    /// </summary>
    public static double RunUntilClockDecided(HeadlessHost host, double maxSeconds)
    {
        // The first frame starts the panels (and, first in a process, compiles their code); the
        // download starts there, and the frames measured are those that wait for it.
        host.Frame();
        // Started after the first frame, so the start-up work counts neither towards the limit nor
        // as the longest frame.
        var wall = Stopwatch.StartNew();
        double longest = 0;
        double last = 0;
        while (wall.Elapsed.TotalSeconds < maxSeconds)
        {
            double before = wall.Elapsed.TotalMilliseconds;
            // Passes the real time between the starts of the last two frames, so game time keeps
            // up with the wall clock: starts at 10 ms and 26 ms give 0.016 s. The floor of 0.0001
            // s keeps the step above zero on the first pass, when hardly any time has gone by.
            host.Game.Frame((float)Math.Max((before - last) / 1000.0, 1e-4));
            last = before;
            // Measures the work of the frame alone; the sleep at the end of the loop is left out.
            longest = Math.Max(longest, wall.Elapsed.TotalMilliseconds - before);
            // Failure is a decision too, so a broken server ends the wait as soon as the clock
            // gives up. Running out of time returns in the same way, so the caller has to check
            // the state itself.
            if (WorldClockBuilder.currentState is WorldClockBuilder.State.Initialized or WorldClockBuilder.State.FailedToInitialize)
            {
                // A few more frames, so the panels act on the outcome.
                host.Frames(3);
                break;
            }
            // Gives the download's threads room to run and keeps the loop from spinning.
            Thread.Sleep(2);
        }
        return longest;
    }

    /// <summary>Runs frames at the real pace until the condition holds or the seconds run out.</summary>
    public static bool RunUntilReal(HeadlessHost host, Func<bool> condition, double maxSeconds)
    {
        var wall = Stopwatch.StartNew();
        while (!condition() && wall.Elapsed.TotalSeconds < maxSeconds)
        {
            host.Frame();
            Thread.Sleep(2);
        }
        // Asked once more, so a condition met by the very last frame still counts. It can be
        // called again after it has held, so it should have no side effects.
        return condition();
    }
}
