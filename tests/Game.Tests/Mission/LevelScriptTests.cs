/*
 * Checks the scripts that belong to single levels: the dance, the flag finish, the tunnel ends and
 * the animals that walk a navigation grid. Playing takes a level past Start OK, and the tests then
 * add the script's objects under the level root and wire them to its GameManager by hand. Walkers
 * instead builds a small meadow without a level, for the patrol alone. Each host runs at 50 frames
 * a second, so a frame is 0.02 s and the time limits can be tight.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Scripts;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Mission;

public class LevelScriptTests
{
    /// <summary>
    /// Sits out the whole intro before it returns, then runs one frame so that the level has acted
    /// on the click.
    /// </summary>
    private static LevelSession Playing(HeadlessHost host, int level = 7)
    {
        LevelSession s = LevelSession.Open(host, level, unlocked: level);
        s.PressStart();
        host.Frame();
        return s;
    }

    /// <summary>The dance's four buttons on a canvas of their own, each pressing its dance step.</summary>
    private static Lvl7scr Dance(HeadlessHost host, LevelSession s)
    {
        SceneObject canvas = host.Game.CreateObject("DanceCanvas", s.Root);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortingOrder = 5;
        SceneObject holder = host.Game.CreateObject("Dance", s.Root);
        // Kept inactive until the script has its manager, sounds and buttons; switching it on at
        // the end starts the dance with everything in place.
        holder.SetActive(false);
        Lvl7scr dance = holder.AddComponent<Lvl7scr>();
        dance.gamemanager = s.Outcome.SceneObject;
        dance.AM = s.Level.AudioManager;
        var steps = new Action[] { dance.dance0, dance.dance1, dance.dance2, dance.dance3 };
        for (int k = 0; k < 4; k++)
        {
            SceneObject b = host.Game.CreateObject("Step" + k, canvas);
            RectTransform r = b.AddComponent<RectTransform>();
            // Centres lie at -300, -100, 100 and 300; with a width of 150 that leaves gaps of 50,
            // so a click lands on one button only.
            r.AnchoredPosition = new Vector2(-300f + 200f * k, -200f);
            r.SizeDelta = new Vector2(150f, 150f);
            b.AddComponent<Image>();
            Button button = b.AddComponent<Button>();
            // Button k calls the dance step of the same number, which lets the tests use
            // currentval directly as the button to press.
            button.OnClick.AddListener(steps[k]);
            dance.buttons[k] = button;
        }
        holder.SetActive(true);
        return dance;
    }

    /// <summary>
    /// Goes through a click on the screen instead of calling the dance step, so the canvas and the
    /// button's listener are tested too. The path needs the canvas to sit under the level root.
    /// </summary>
    private static void Press(HeadlessHost host, LevelSession s, int k) => host.ClickPath(s.Path("DanceCanvas/Step" + k));

    /// <summary>
    /// Looks at the button the script has currently chosen, so it says nothing about the other
    /// three.
    /// </summary>
    private static bool Lit(Lvl7scr dance) => dance.buttons[dance.currentval]!.SceneObject.GetComponent<Image>()!.Color.A > 0.9f;

    [Theory]
    [InlineData("right", LevelOutcome.Won, 10)]
    [InlineData("wrong", LevelOutcome.Lost, 3)]
    public void The_dance_is_won_with_ten_right_steps_and_lost_with_three_wrong_ones(string how, LevelOutcome expected, int turns)
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host);
        Lvl7scr dance = Dance(host, s);
        for (int turn = 0; turn < turns; turn++)
        {
            // Lights come 4 s apart, so 4.5 s is enough for the next one. A press must end
            // canpress or the light; otherwise the next turn would be met by the same light and
            // its press would not count.
            Assert.True(host.RunUntil(() => dance.canpress && Lit(dance), 4.5), $"turn {turn}: no button lit");
            // The neighbour, wrapping from 3 to 0, is sure to differ from the lit button.
            int k = how == "right" ? dance.currentval : (dance.currentval + 1) % 4;
            Press(host, s, k);
        }
        host.Frame();

        Assert.Equal(expected, s.Outcome.Outcome);
        float left = s.Level.ObjectiveTimer;
        if (expected == LevelOutcome.Lost)
        {
            Assert.True(host.RunUntil(() => s.Hud.LevelFailPopup!.ActiveInHierarchy, 3));
            Assert.Equal(FailReasons.Dance, s.Hud.FailReasonText!.Value);
        }
        // Behind the panel the lights stop and no more "wrong" plays.
        int wrongs = s.AudioVoicesOf(s.Level.AudioManager!.wrong);
        // After a win the clock keeps its normal speed, and 9 s spans two gaps between lights: a
        // chooser still scheduled would have run.
        host.Seconds(9);
        Assert.False(dance.canpress);
        Assert.False(dance.IsScheduled(nameof(Lvl7scr.chooserand)));
        Assert.True(s.AudioVoicesOf(s.Level.AudioManager.wrong) <= wrongs);
        Assert.Equal(left, s.Level.ObjectiveTimer);
    }

    [Fact]
    public void Never_pressing_loses_at_the_fourth_light_and_a_second_press_in_a_turn_counts_nothing()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host);
        Lvl7scr dance = Dance(host, s);
        host.Frame();
        // The times below count from here, one frame after the dance was switched on.
        double start = host.Game.Clock.Now;

        Assert.True(host.RunUntil(() => dance.canpress, 3.5));
        Press(host, s, dance.currentval);
        // Still the same light: the score must stay at 1 and no life may go.
        Press(host, s, dance.currentval);
        Assert.Equal(1, dance.score);
        Assert.Equal(3, dance.lives);

        // Lights at 7, 11, 15 and 19 s now cost a life each for the light before: the first is answered.
        Assert.True(host.RunUntil(() => s.Outcome.IsOver, 20), "never pressing never lost");
        double at = host.Game.Clock.Now - start;
        // Lives stand at 3 after the light at 7 s, then 2 at 11 s, 1 at 15 s and 0 at 19 s. The
        // margins are 5 frames before and 10 after.
        Assert.InRange(at, 18.9, 19.2);
        Assert.Equal(LevelOutcome.Lost, s.Outcome.Outcome);
    }

    [Fact]
    public void The_flag_finish_wins_five_and_a_half_seconds_after_it_is_shown_and_stops_the_countdown()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host, 4);
        SceneObject flag = host.Game.CreateObject("Flag finish", s.Root);
        // The script's wait runs from the moment the flag is shown, so the flag stays hidden until
        // all is wired.
        flag.SetActive(false);
        flag.AddComponent<Lvl4scr>().gamemanager = s.Outcome.SceneObject;
        // Far more than the 16 s or so this test plays, so the countdown cannot lose the level
        // before the flag wins it.
        s.Level.ObjectiveTimer = 100f;

        flag.SetActive(true);
        // Checks at 5.4 s and 5.6 s close in on the 5.5 s from both sides.
        host.Seconds(5.4);
        Assert.False(s.Outcome.IsOver);
        host.Seconds(0.2);
        Assert.Equal(LevelOutcome.Won, s.Outcome.Outcome);
        float left = s.Level.ObjectiveTimer;
        host.Seconds(10);
        Assert.Equal(left, s.Level.ObjectiveTimer);
        Assert.True(s.Hud.LevelUpPopup!.ActiveInHierarchy);
        Assert.False(s.Hud.LevelFailPopup!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, LevelOutcome.Won)]
    [InlineData(false, LevelOutcome.Lost)]
    public void A_tunnel_end_is_a_goal_or_a_trap_and_the_first_one_entered_decides(bool go, LevelOutcome expected)
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host, 6);
        // A trigger box 2 wide; the two ends stand 60 apart, so the player is never in both.
        SceneObject Tunnel(string name, bool isGoal, float x)
        {
            SceneObject t = host.Game.CreateObject(name, s.Root);
            t.Transform.Position = new Vector3(x, 0f, 40f);
            var box = t.AddComponent<Runtime.Physics.BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 4f, 2f);
            Lvl6scr end = t.AddComponent<Lvl6scr>();
            end.gamemanager = s.Outcome.SceneObject;
            end.go = isGoal;
            return t;
        }
        SceneObject first = Tunnel("First", go, 30f);
        // Given the opposite meaning of the first, so if the second entry counted, the outcome
        // would flip and the test would fail.
        SceneObject other = Tunnel("Other", !go, -30f);
        SceneObject player = s.Level.Player!;
        player.Transform.Position = first.Transform.Position;
        // Position is set outright, so physics needs a few frames to notice that the player is
        // inside the trigger.
        host.Frames(3);
        player.Transform.Position = other.Transform.Position;
        host.Frames(3);

        Assert.Equal(expected, s.Outcome.Outcome);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it. The flags random and moveToStart
    /// reach only an NM_Patrol; another component is attached without them.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Walker, Transform[] Points) Walkers(bool random, bool moveToStart, Func<GameInstance, Component> add)
    {
        HeadlessHost host = GameHost.Create(1f / 50f);
        // Filled in by the scene callback, so neither may be read before LoadScene has run it.
        Transform[] points = null!;
        SceneObject walker = null!;
        host.LoadScene("meadow", () =>
        {
            var ground = new SceneObject("Ground");
            var box = ground.AddComponent<Runtime.Physics.BoxCollider>();
            box.Size = new Vector3(60f, 1f, 60f);
            // Half the height below zero puts the top of the ground at y = 0, level with the
            // points.
            box.Center = new Vector3(0f, -0.5f, 0f);
            points = new[] { new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f), new Vector3(-10f, 0f, 0f) }
                .Select((p, i) => { var o = new SceneObject("Point" + i); o.Transform.Position = p; return o.Transform; }).ToArray();
            walker = new SceneObject("Deer");
            walker.AddComponent<NavMeshAgent>().Speed = 8f;
            return new[] { ground, walker }.Concat(points.Select(p => p.SceneObject));
        });
        host.Frame();
        // Baked from the colliders, so the ground must be loaded first. The area from -30 to 30 on
        // both axes matches the ground exactly.
        host.Game.Navigation.Grid = NavGrid.BakeFromPhysics(host.Game.Physics, new Vector2(-30f, -30f), new Vector2(60f, 60f), 1f);
        Component c = add(host.Game);
        walker.Attach(c);
        if (c is NM_Patrol patrol)
        {
            // Set before the next frame runs, so the patrol's first update already has its points.
            patrol.points = points;
            patrol.isRandom = random;
            patrol.MoveToStart = moveToStart;
        }
        return (host, walker, points);
    }

    [Fact]
    public void A_patrol_in_turn_visits_every_point_and_at_random_draws_the_last_one_too()
    {
        (HeadlessHost host, SceneObject walker, Transform[] points) = Walkers(false, true, _ => new NM_Patrol());
        using (host)
        {
            var visits = new List<int>();
            // Five visits take about 72 units in straight lines (10 + 14 + 14 + 20 + 14), some 9 s
            // at speed 8; the limit of 1000 frames is 20 s.
            for (int frame = 0; frame < 50 * 20 && visits.Count < 5; frame++)
            {
                host.Frame();
                for (int i = 0; i < points.Length; i++)
                {
                    // Height is dropped from the distance, and a point is noted once however many
                    // frames the walker spends near it.
                    if (Vector3.Distance(walker.Transform.Position with { Y = 0f }, points[i].Position) < 0.6f && (visits.Count == 0 || visits[^1] != i))
                    {
                        visits.Add(i);
                    }
                }
            }
            Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visits);
        }

        (HeadlessHost rhost, SceneObject _, Transform[] rpoints) = Walkers(true, false, _ => new NM_Patrol());
        using (rhost)
        {
            NM_Patrol patrol = rhost.Game.FindByPath("Deer")!.GetComponent<NM_Patrol>()!;
            rhost.Frame();
            var drawn = new HashSet<Vector3>();
            // With even draws, the chance that 60 of them miss a given point is (2/3)^60, about 3
            // in 100 billion, so a failure here means a point is out of reach.
            for (int i = 0; i < 60; i++)
            {
                patrol.GotoNextPoint();
                drawn.Add(patrol.agent!.Destination);
            }
            Assert.Contains(rpoints[2].Position, drawn);
            Assert.Equal(3, drawn.Count);
        }
    }

    [Fact]
    public void A_walker_waits_for_start_ok_then_walks_to_its_goal_logging_at_most_once_a_second()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = LevelSession.Open(host, 5, unlocked: 5);
        SceneObject rival = host.Game.CreateObject("Rival hare", s.Root);
        rival.Transform.Position = s.Level.Player!.Transform.Position + new Vector3(3f, 0f, 0f);
        NavMeshAgent agent = rival.AddComponent<NavMeshAgent>();
        NM_MoveToDes walk = rival.AddComponent<NM_MoveToDes>();
        walk.goal = s.Level.Player.Transform;
        // Switched off by hand, so that only startNavmesh can set the walker going. The five
        // frames below still fall within the intro.
        walk.Enabled = false;
        rival.AddComponent<startNavmesh>();
        host.Frames(5);
        Assert.False(walk.Enabled);

        s.PressStart();
        host.Frame();
        Assert.True(walk.Enabled);
        // Lines logged so far are subtracted, which leaves those of the 3 s window.
        int before = host.Log.Lines.Count(l => l.StartsWith("Rival hare walks", StringComparison.Ordinal));
        host.Seconds(3);
        int lines = host.Log.Lines.Count(l => l.StartsWith("Rival hare walks", StringComparison.Ordinal)) - before;
        // One line a second gives 3, give or take one for where the window's edges fall.
        Assert.InRange(lines, 2, 4);
        Assert.NotNull(agent);
    }
}
