/*
 * Measures the UI systems on a canvas built once in Setup, driven by a scripted pointer instead of
 * a real device. SweepInput derives its whole state from one frame counter and the list of button
 * positions that Setup collects. RouteEvents and WholeFrame advance that counter before each run,
 * so the pointer moves on and clicks, while Layout leaves it alone. Button listeners add to a
 * shared click count, which both return as their result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildpath.Runtime;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

using Wildpath.Runtime.Input;

namespace Wildpath.Bench.UI;

/// <summary>
/// A 500-widget canvas (panels of buttons with labels, sliders, toggles and images): layout, hit-testing
/// and event routing for one frame, with the pointer sweeping across the widgets and clicking.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private GameInstance _game = null!;
    private CanvasSystem _canvases = null!;
    private EventSystem _events = null!;
    private SweepInput _input = null!;
    private int _clicks;

    private sealed class SweepInput : IUiInput
    {
        /// <summary>
        /// Must be filled before the pointer is read: an empty array makes the remainder in
        /// PointerPosition divide by zero.
        /// </summary>
        public Vector2[] Points = Array.Empty<Vector2>();
        public long Frame;

        /// <summary>
        /// Stays 20 frames on each point, drifting 1 unit right per frame, then goes to the next
        /// and wraps after the last. Frame 45 gives Points[2] plus 5. The drift ends at 19, under
        /// half the button width of 70, so press and release fall on the same button.
        /// </summary>
        public Vector2 PointerPosition => Points[(int)(Frame / 20 % Points.Length)] + new Vector2(Frame % 20, 0);
        public bool PrimaryDown => Frame % 20 == 2;
        /// <summary>
        /// Covers frames 2 to 11 of each 20, so it is already true on the press frame and false on
        /// the release frame, 12.
        /// </summary>
        public bool PrimaryHeld => Frame % 20 is >= 2 and < 12;
        public bool PrimaryUp => Frame % 20 == 12;
        public float Wheel => 0f;
        public string TypedCharacters => "";
        /// <summary>
        /// Frame 30 of 40 is frame 10 of every second point's turn, so the move comes while the
        /// button is held.
        /// </summary>
        public NavigateDirection Navigate => Frame % 40 == 30 ? NavigateDirection.Down : NavigateDirection.None;
        public bool Submit => false;
        public bool Cancel => false;
    }

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameInstance(new GameOptions { LogToFile = false, DataDirectory = Path.GetTempPath() });
        SceneObject canvas = _game.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var points = new List<Vector2>();
        int widgets = 0;
        // 20 panels x (1 panel image + 6 buttons with labels + 1 slider with fill and handle + 1 toggle) = 500 graphics and controls.
        for (int p = 0; p < 20; p++)
        {
            RectTransform panel = Rect(canvas, "Panel " + p, new Vector2(-560 + (p % 5) * 280, 240 - (p / 5) * 170), new Vector2(260, 160));
            panel.SceneObject.AddComponent<Image>();
            widgets++;
            for (int b = 0; b < 6; b++)
            {
                RectTransform r = Rect(panel.SceneObject, "Button " + b, new Vector2(-80 + (b % 3) * 80, 50 - (b / 3) * 40), new Vector2(70, 30));
                r.SceneObject.AddComponent<Image>();
                r.SceneObject.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
                RectTransform label = Rect(r.SceneObject, "Label", Vector2.Zero, Vector2.Zero);
                label.Stretch();
                label.SceneObject.AddComponent<Text>().Value = "<b>Go</b> " + b;
                // Image, Button and Text. A panel adds 1 + 6 x 3 + 4 + 2 = 25, and 20 panels make
                // 500.
                widgets += 3;
                // Turns the summed offsets, y up from the centre, into pointer coordinates, y down
                // from the top left, for a 1280 x 720 view. Panel 6 at (-280, 70) with button 4 at
                // (0, 10) gives (360, 280).
                points.Add(new Vector2(640 + panel.AnchoredPosition.X + r.AnchoredPosition.X, 360 - panel.AnchoredPosition.Y - r.AnchoredPosition.Y));
            }
            RectTransform sliderRect = Rect(panel.SceneObject, "Slider", new Vector2(0, -40), new Vector2(200, 16));
            sliderRect.SceneObject.AddComponent<Image>();
            Slider slider = sliderRect.SceneObject.AddComponent<Slider>();
            RectTransform fill = Rect(sliderRect.SceneObject, "Fill", Vector2.Zero, Vector2.Zero);
            Image fillImage = fill.SceneObject.AddComponent<Image>();
            fillImage.Type = ImageType.Filled;
            RectTransform handle = Rect(sliderRect.SceneObject, "Handle", Vector2.Zero, new Vector2(12, 0));
            handle.SceneObject.AddComponent<Image>();
            slider.FillRect = fill;
            slider.HandleRect = handle;
            widgets += 4;
            for (int t = 0; t < 1; t++)
            {
                RectTransform toggle = Rect(panel.SceneObject, "Toggle " + t, new Vector2(-60 + t * 120, -65), new Vector2(100, 20));
                toggle.SceneObject.AddComponent<Image>();
                toggle.SceneObject.AddComponent<Toggle>();
                widgets += 2;
            }
        }
        // The tally is kept by hand beside each AddComponent, not read from the scene, so a change
        // to the layout must update it too.
        if (widgets != 500)
        {
            throw new InvalidOperationException($"The canvas has {widgets} widgets, not 500.");
        }
        _input = new SweepInput { Points = points.ToArray() };
        _events = _game.GetSystem<EventSystem>();
        _events.Input = _input;
        _canvases = _game.GetSystem<CanvasSystem>();
        // Runs at input frame 0, where nothing is pressed, so first-frame work is done before
        // measuring and no click is counted.
        _game.Frame(1f / 60f);
    }

    private static RectTransform Rect(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        // The parent must already belong to a game, as the new object is created through it.
        SceneObject o = parent.Game!.CreateObject(name, parent);
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return r;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>One layout of the whole canvas.</summary>
    [Benchmark]
    public int Layout()
    {
        _canvases.Refresh();
        return _canvases.DrawOrder.Count;
    }

    /// <summary>The interface's input phase: layout, hit test, hover, press, click, drag, navigation.</summary>
    [Benchmark]
    public int RouteEvents()
    {
        // Without this step the pointer would stand still and a press would never be followed by
        // its release.
        _input.Frame++;
        _events.BeforeFrame();
        return _clicks;
    }

    /// <summary>A whole frame of the game with only the canvas in it (two layouts, routing, the GUI pass).</summary>
    [Benchmark]
    public int WholeFrame()
    {
        _input.Frame++;
        _game.Frame(1f / 60f);
        return _clicks;
    }
}
