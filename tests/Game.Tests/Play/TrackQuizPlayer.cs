using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Scripts;
using Wildpath.Game.Tests.World;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>
/// Level 3's muddy bank as a player meets it: reads the heron's lines with E and Return, then drags
/// each animal's name with the mouse onto the plate under the tracks it knows to be that animal's.
/// </summary>
internal sealed class TrackQuizPlayer
{
    /// <summary>What a player reads in the pictures: whose tracks stand above which plate.</summary>
    public static readonly IReadOnlyDictionary<string, string> Answers = new Dictionary<string, string>
    {
        ["Deer"] = "Plate Deer", ["Hare"] = "Plate Hare", ["Heron"] = "Plate Heron", ["Wolf cub"] = "Plate Wolf cub",
    };

    private readonly HeadlessHost _host;
    private readonly SceneObject _root;

    public TrackQuizPlayer(HeadlessHost host, SceneObject levelRoot)
    {
        _host = host;
        _root = levelRoot;
        Quiz = levelRoot.GetComponentInChildren<TrackQuiz>(includeInactive: true)
            ?? throw new InvalidOperationException("the level has no track quiz");
    }

    public TrackQuiz Quiz { get; }
    public SceneObject Board => Quiz.SceneObject;
    public int LinesRead { get; private set; }
    public bool Answered { get; private set; }

    public bool DialogueShown =>
        _root.GetComponentInChildren<DialogueManager>()?.LineText is { } line && line.SceneObject.ActiveInHierarchy;

    /// <summary>One turn: a line read, or the whole board answered; false when there is neither.</summary>
    public bool Step()
    {
        if (DialogueShown)
        {
            _host.Tap(Key.E);
            _host.Tap(Key.Return);
            LinesRead++;
            return true;
        }
        if (Board.ActiveInHierarchy && !Answered)
        {
            // The board may have opened this frame: its layout is made in the next.
            _host.Frame();
            foreach ((string card, string plate) in Answers)
            {
                Drag(card, plate);
            }
            Answered = true;
            return true;
        }
        return false;
    }

    public SceneObject Named(string name) => Find(Board, name) ?? throw new InvalidOperationException($"no '{name}' on the board");

    /// <summary>Presses on the card, moves the pointer over to the plate in steps, lets go there.</summary>
    public void Drag(string card, string plate)
    {
        Vector2 from = Named(card).GetComponent<RectTransform>()!.ScreenRect.Center;
        Vector2 to = Named(plate).GetComponent<RectTransform>()!.ScreenRect.Center;
        _host.MovePointer(from);
        _host.Frame();
        _host.PressMouse();
        _host.Frame();
        for (int i = 1; i <= 10; i++)
        {
            _host.MovePointer(Vector2.Lerp(from, to, i / 10f));
            _host.Frame();
        }
        _host.ReleaseMouse();
        _host.Frames(2);
    }

    private static SceneObject? Find(SceneObject root, string name)
    {
        foreach (SceneObject c in root.Children)
        {
            if (c.Name == name)
            {
                return c;
            }
            if (Find(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
