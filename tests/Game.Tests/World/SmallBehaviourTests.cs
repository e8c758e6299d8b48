/*
 * Exercises small scene components through whole frames and simulated input: an object kept across
 * scene loads, timed destruction, rotation, a tip switched by a key, and pictures dragged into
 * slots. The first tests build their objects directly and then advance the clock. The drag test
 * goes through Quiz, which sets up the board, and Drag, which plays one full mouse gesture; the
 * MessageLog on the board records what the slots report, in order, so its list grows over the
 * successive drags.
 */
using System.Numerics;
using Wildpath.Game.World.Behaviours;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.World;

public class SmallBehaviourTests
{
    [Fact]
    public void Coming_back_to_a_scene_keeps_one_copy_of_an_object_that_lives_across_scenes()
    {
        using HeadlessHost host = GameHost.Create();
        // Builds new objects on every call, so each visit brings another Music box that has to
        // give way to the one already living.
        static IEnumerable<SceneObject> Meadow()
        {
            var music = new SceneObject("Music box");
            music.AddComponent<DontDestroyOnloadC>();
            return new[] { music, new SceneObject("Meadow") };
        }
        // Loading the den in between ends the meadow, so the second and third visits are true
        // returns and not reloads in place.
        for (int visit = 0; visit < 3; visit++)
        {
            host.LoadScene("meadow", Meadow);
            host.Frame();
            host.LoadScene("den", () => new[] { new SceneObject("Den") });
            host.Frame();
        }

        Assert.Single(host.Game.Roots, r => r.Name == "Music box" && !r.IsDestroyed);
        Assert.DoesNotContain(host.Game.Roots, r => r.Name == "Meadow" && !r.IsDestroyed);
    }

    [Fact]
    public void Lifetime_and_motion_helpers_do_as_set()
    {
        SceneObject puff = null!, zero = null!, windmill = null!, tipHolder = null!, sign = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            puff = new SceneObject("Puff");
            // Only one frame of 0.02 s has passed at the first check, so 0.5 s is still running;
            // it is over after the further second.
            puff.AddComponent<DestroyObjectC>().duration = 0.5f;
            zero = new SceneObject("Spark");
            zero.AddComponent<DestroyObjectC>().duration = 0f;
            windmill = new SceneObject("Windmill");
            windmill.AddComponent<RotateObjectC>().rotateY = 90f;
            tipHolder = new SceneObject("Tip");
            tipHolder.AddComponent<ShowTip>().tip = new Runtime.Rendering.Texture("tip", 4, 4);
            sign = new SceneObject("Sign");
            sign.AddComponent<AutoSetRotation>().rotationSet = new Vector3(0f, 45f, 0f);
            return new[] { puff, zero, windmill, tipHolder, sign };
        }, 1f / 50f);
        Assert.True(zero.IsDestroyed);
        Assert.False(puff.IsDestroyed);
        Assert.Equal(45f, sign.Transform.EulerAngles.Y, 2);
        host.Seconds(1);
        Assert.True(puff.IsDestroyed);
        // At 90 degrees a second each frame turns 1.8 degrees, so the range allows for a couple of
        // frames more or less.
        Assert.InRange(Angles.Wrap360(windmill.Transform.EulerAngles.Y), 85f, 95f);

        ShowTip tip = tipHolder.GetComponent<ShowTip>()!;
        // The first press must hide the tip and the second show it again, so a press held over a
        // frame may count only once.
        host.Tap(Key.H);
        Assert.False(tip.show);
        host.Tap(Key.H);
        Assert.True(tip.show);
    }

    /// <summary>A quiz board: two pictures and two slots, each slot taking the picture of its name.</summary>
    private static HeadlessHost Quiz(out SceneObject board, out MessageLog told)
    {
        // A lambda cannot capture out parameters, so the builder fills these locals and they are
        // copied out at the end.
        SceneObject b = null!;
        MessageLog t = null!;
        HeadlessHost host = WorldFixture.Scene(() =>
        {
            b = new SceneObject("Quiz");
            b.AddComponent<RectTransform>();
            b.AddComponent<Canvas>();
            t = b.AddComponent<MessageLog>();
            return new[] { b };
        });
        // Centres lie 200 units apart in a row and pieces are 120 wide, so none overlap and a drop
        // at a centre meets one slot only.
        SceneObject Rect(string name, Vector2 at, Component? extra = null)
        {
            SceneObject o = host.Game.CreateObject(name, b);
            RectTransform r = o.AddComponent<RectTransform>();
            r.AnchoredPosition = at;
            r.SizeDelta = new Vector2(120f, 120f);
            o.AddComponent<Image>();
            return o;
        }
        SceneObject berry = Rect("Berry", new Vector2(-300f, 150f));
        berry.AddComponent<DraggableImage>();
        SceneObject fish = Rect("Fish", new Vector2(-100f, 150f));
        fish.AddComponent<DraggableImage>();
        SceneObject bushSlot = Rect("Bush slot", new Vector2(100f, -150f));
        SlotHandler bush = bushSlot.AddComponent<SlotHandler>();
        bush.SlottedItem = berry;
        // The board carries the MessageLog, so naming it as controller is what lets the test read
        // Slotted and NotSlotted.
        bush.ControllerObject = b;
        SceneObject riverSlot = Rect("River slot", new Vector2(300f, -150f));
        SlotHandler river = riverSlot.AddComponent<SlotHandler>();
        river.SlottedItem = fish;
        river.ControllerObject = b;
        host.Frames(2);
        board = b;
        told = t;
        // The host is handed over still open; the caller disposes it.
        return host;
    }

    /// <summary>
    /// Both centres are read before the press, so the path stays fixed while the picture moves.
    /// Every step gets its own frame, letting the press, the movement and the release be seen as
    /// separate events.
    /// </summary>
    private static void Drag(HeadlessHost host, SceneObject what, SceneObject onto)
    {
        Vector2 from = what.GetComponent<RectTransform>()!.ScreenRect.Center;
        Vector2 to = onto.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.MovePointer(from);
        host.Frame();
        host.PressMouse();
        host.Frame();
        // Starts at 1 and ends at 8, so the last step is 8/8 and the pointer is exactly on the
        // target's centre before release.
        for (int i = 1; i <= 8; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / 8f));
            host.Frame();
        }
        host.ReleaseMouse();
        host.Frames(2);
    }

    [Fact]
    public void A_picture_dragged_onto_its_slot_stays_there_and_anywhere_else_goes_back()
    {
        using HeadlessHost host = Quiz(out SceneObject board, out MessageLog told);
        SceneObject berry = board.FindChild("Berry")!, fish = board.FindChild("Fish")!;
        SceneObject bush = board.FindChild("Bush slot")!, river = board.FindChild("River slot")!;
        Vector2 fishHome = fish.GetComponent<RectTransform>()!.AnchoredPosition;

        Drag(host, fish, bush);
        Assert.Equal(new[] { "NotSlotted" }, told.Received);
        Assert.Same(board, fish.Parent);
        Assert.Equal(fishHome, fish.GetComponent<RectTransform>()!.AnchoredPosition);

        Drag(host, berry, bush);
        Assert.Same(bush, berry.Parent);
        Assert.Equal(Vector2.Zero, berry.GetComponent<RectTransform>()!.AnchoredPosition);
        // Once slotted, the picture loses its DraggableImage and so can no longer be picked up.
        Assert.Null(berry.GetComponent<DraggableImage>());
        Assert.Equal("Slotted", told.Received[^1]);

        // A taken slot sends it back; its own slot takes it.
        Drag(host, fish, bush);
        Assert.Same(board, fish.Parent);
        Drag(host, fish, river);
        Assert.Same(river, fish.Parent);
        Assert.Equal(new[] { "NotSlotted", "Slotted", "NotSlotted", "Slotted" }, told.Received);
    }
}
