/*
 * Pins down which systems a game has and the order they run in, using one expected list of types.
 * The list is compared with a live game's systems, before and after they are used, and with the
 * sentence in the architecture note, so a change to the schedule has to be made in the code, the
 * list and the note together. A further test shows why the order matters: a sound started in the
 * GUI pass advances in that same frame because audio comes later.
 */
using System.Text.RegularExpressions;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Services;
using Wildpath.Runtime.Tweening;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.Core;

public class SystemScheduleTests
{
    // The frame's order: input edges, pointer routing, physics, animators, tweens, particles,
    // GUI pass, sound, layout; then the systems that take part only in scene changes or on request.
    private static readonly Type[] s_schedule =
    {
        typeof(InputSystem), typeof(EventSystem), typeof(PhysicsWorld), typeof(AnimationSystem), typeof(Tweener),
        typeof(RenderWorld), typeof(GuiSystem), typeof(AudioSystem), typeof(CanvasSystem), typeof(NavigationSystem),
        typeof(AddressOpener),
    };

    [Fact]
    public void Every_system_is_made_with_the_game_in_the_one_schedule()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        GameInstance game = host.Game;
        Assert.Equal(s_schedule, game.Systems.Select(s => s.GetType()));
        int[] orders = game.Systems.Select(s => s.Order).ToArray();
        // Sorting the order numbers must change nothing. Equal neighbours would pass this check,
        // so the next one rules out duplicates.
        Assert.Equal(orders.Order(), orders);
        Assert.Equal(orders.Length, orders.Distinct().Count());

        // Using the game, its components and every lookup leaves the schedule as it was made.
        GameSystem[] made = game.Systems.ToArray();
        // The scene holds components that lean on different systems, which would expose a system
        // being added on first use.
        host.LoadScene("busy", () =>
        {
            var o = new SceneObject("busy");
            o.AddComponent<BoxCollider>();
            o.AddComponent<Animator>();
            o.AddComponent<AudioSource>();
            o.AddComponent<Canvas>();
            return new[] { o };
        });
        host.Frames(3);
        // Reading the properties is the point here: a getter that made its system lazily would
        // change the list compared below.
        _ = (game.Physics, game.Rendering, game.Audio, game.Navigation, game.Addresses, game.Input);
        _ = game.GetSystem<Tweener>();
        Assert.Equal(made, game.Systems);
    }

    [Fact]
    public void A_system_outside_the_schedule_is_refused_by_name()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        // The request has to throw rather than create the system or return null, and the message
        // must carry the type's name.
        var e = Assert.Throws<InvalidOperationException>(() => host.Game.GetSystem<Unscheduled>());
        Assert.Contains(nameof(Unscheduled), e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_started_by_the_gui_pass_is_heard_in_the_same_frame()
    {
        // A frame of 1/64 second is exact in binary floating point, so the time compared at the
        // end carries no rounding from the step itself.
        using var host = new HeadlessHost(o => o.LogToFile = false, frameTime: 1f / 64f);
        AudioSource? source = null;
        host.LoadScene("gui", () =>
        {
            var o = new SceneObject("speaker");
            source = o.AddComponent<AudioSource>();
            source.Clip = new AudioClip("tone", new float[8000], 1, 8000);
            o.AddComponent<PlayFromGui>();
            return new[] { o };
        });
        PlayFromGui player = source!.GetComponent<PlayFromGui>()!;
        // Stops on the very frame in which the GUI pass first ran, so no later frame can add to
        // the source's time.
        while (!player.Played)
        {
            host.Frame();
        }
        // The frame that started it already gave it its time.
        Assert.Equal(1f / 64f, source.Time, 4);
    }

    [Fact]
    public void The_architecture_note_lists_the_schedule_in_its_order()
    {
        string note = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "ARCHITECTURE.md"));
        // Multiline lets the sentence start on any line of the note, and the capture runs to the
        // first full stop, across line breaks if need be. A full stop inside the list would cut it
        // short.
        Match line = Regex.Match(note, @"^The schedule: ([^.]+)\.", RegexOptions.Multiline);
        Assert.True(line.Success, "the note has no sentence starting 'The schedule:'");
        // Takes just the words in backticks, so "`InputSystem`, then `EventSystem`" yields those
        // two names and the prose between them is ignored.
        string[] named = Regex.Matches(line.Groups[1].Value, @"`(\w+)`").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(s_schedule.Select(t => t.Name), named);
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder contains docs/ARCHITECTURE.md. The
    /// parent of a drive's root is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "docs", "ARCHITECTURE.md")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("docs/ARCHITECTURE.md not found above the test folder");
    }

    /// <summary>
    /// Exists to be asked for by type; it is not registered anywhere in these tests.
    /// </summary>
    private sealed class Unscheduled : GameSystem
    {
        public override int Order => 5000;
    }

    /// <summary>
    /// Starts the sound of the AudioSource on its own object, which must be there, from inside the
    /// GUI pass. Played is set with the first call, so later passes do not restart the sound.
    /// </summary>
    private sealed class PlayFromGui : Component
    {
        public bool Played { get; private set; }

        protected internal override void DrawGui(Gui gui)
        {
            if (!Played)
            {
                Played = true;
                GetComponent<AudioSource>()!.Play();
            }
        }
    }
}
