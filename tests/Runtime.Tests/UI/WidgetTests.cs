/*
 * Drives the interactive widgets (slider, toggle group, dropdown, input field, scroll view) and
 * the rich text parser. Widgets are assembled from plain rectangles and images, then fed scripted
 * input or clicks on an object path, with frames run in between. Listeners record the events
 * raised, so the tests check how often a change is reported as well as the final value. Expected
 * numbers follow from the canvas being 1280x720 at scale 1, with its centre at (640, 360).
 */
using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The fill and handle areas stretch over the slider's background, so anchors from 0 to 1
    /// inside them span the same 400 pixels as the value range. The caller adds its listener
    /// afterwards, so nothing raised during this setup reaches its log.
    /// </summary>
    private static Slider MakeSlider(SceneObject canvas, float min, float max, bool whole)
    {
        // A 400x20 slider centred on the screen: x 440..840, with a fill and a handle.
        Image back = UiScene.Panel(canvas, "Volume", Vector2.Zero, new Vector2(400, 20));
        Slider slider = back.SceneObject.AddComponent<Slider>();
        RectTransform fillArea = UiScene.Rect(back.SceneObject, "Fill Area", Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        RectTransform fill = UiScene.Rect(fillArea.SceneObject, "Fill", Vector2.Zero, Vector2.Zero);
        // With no size of its own the fill's edges lie exactly on its anchors, so moving the right
        // anchor sets its length.
        fill.SizeDelta = Vector2.Zero;
        // The fill takes no pointer hits, so it does not get in the way of presses on the bar.
        fill.SceneObject.AddComponent<Image>().RaycastTarget = false;
        RectTransform handleArea = UiScene.Rect(back.SceneObject, "Handle Area", Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        RectTransform handle = UiScene.Rect(handleArea.SceneObject, "Handle", Vector2.Zero, new Vector2(20, 0));
        handle.SceneObject.AddComponent<Image>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>
    /// The value is min + (x - 440) / 400 * (max - min). For x = 540 that is 100 / 400 = 0.25. In
    /// the last row 10 / 400 * 4 + 1 = 1.1, which rounds to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 540f, 0.25f)]
    [InlineData(0f, 1f, false, 440f, 0f)]
    [InlineData(0f, 1f, false, 838f, 0.995f)]
    [InlineData(0f, 5f, true, 560f, 2f)]   // 0.3 of 5 = 1.5, rounds to 2
    [InlineData(1f, 5f, true, 450f, 1f)]
    public void Pressing_a_slider_sets_its_value_from_the_pointer(float min, float max, bool whole, float x, float expected)
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Slider slider = MakeSlider(canvas, min, max, whole);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        UiInputState input = UiScene.Input(host.Game);
        host.Frame();

        input.Press(new Vector2(x, 360));
        host.Frame();

        Assert.Equal(expected, slider.Value, 4);
        // The slider starts at its minimum, so a press that resolves to the minimum changes
        // nothing and must raise no event.
        Assert.Equal(expected == min ? Array.Empty<float>() : new[] { expected }, seen);
        // The value changed during the previous frame; this one lays out the fill and handle from
        // it. With whole numbers the handle goes to the rounded value: pressing at 560 gives 2 of
        // 5, so it sits at 440 + 400 * 0.4 = 600.
        host.Frame();
        // The fill's right anchor and the handle follow the value.
        Assert.Equal(slider.NormalizedValue, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(440f + 400f * slider.NormalizedValue, slider.HandleRect!.ScreenRect.Center.X, 1);
    }

    [Fact]
    public void A_slider_follows_a_drag_and_the_arrow_keys()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Slider slider = MakeSlider(canvas, 0f, 1f, false);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        UiInputState input = UiScene.Input(host.Game);
        host.Frame();

        input.Press(new Vector2(640, 360));
        host.Frame();
        // y = 380 is outside the bar, which covers 350..370. A drag that began on the slider keeps
        // control of it, and x alone sets the value: 300 / 400 = 0.75.
        input.MovePointer(new Vector2(740, 380));
        host.Frame();
        // Far past the right end, so the value is clamped to 1.
        input.MovePointer(new Vector2(2000, 380));
        host.Frame();
        input.Release();
        host.Frame();
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, seen);

        // The slider was never selected explicitly, so the earlier press must have done it for the
        // arrow to arrive. One step is a tenth of the range: 1 to 0.9.
        input.NavigateOnce(NavigateDirection.Left);
        host.Frame();
        Assert.Equal(0.9f, slider.Value, 4);
        Assert.Equal(slider.SceneObject, host.Game.GetSystem<EventSystem>().SelectedObject);

        // Set in code: clamped, and an unchanged value raises nothing.
        slider.Value = 7f;
        // The assignment above was clamped to 1 and raised the last event in the list; repeating 1
        // adds none.
        slider.Value = 1f;
        Assert.Equal(new[] { 0.5f, 0.75f, 1f, 0.9f, 1f }, seen);
    }

    /// <summary>
    /// A is on at the start. Without AllowSwitchOff, clicking the toggle that is already on does
    /// nothing, so A, B, B, C logs two switches, each with the old toggle going off before the new
    /// one comes on. With it, a click on A can leave none on.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "A", "B", "B", "C" }, "C", "A:off B:on B:off C:on")]
    [InlineData(true, new[] { "A" }, null, "A:off")]
    [InlineData(true, new[] { "A", "A" }, "A", "A:off A:on")]
    [InlineData(false, new[] { "A" }, "A", "")]
    public void A_toggle_group_keeps_one_on(bool allowSwitchOff, string[] clicks, string? onAtEnd, string events)
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        ToggleGroup group = canvas.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Dictionary<string, Toggle>();
        string[] names = { "A", "B", "C" };
        for (int i = 0; i < names.Length; i++)
        {
            // Declared inside the loop so that each listener captures its own name.
            string name = names[i];
            Image tab = UiScene.Panel(canvas, name, new Vector2(-200 + 200 * i, 0), new Vector2(150, 50));
            Toggle t = tab.SceneObject.AddComponent<Toggle>();
            // Set silently and before the listener is added, so the starting state does not show
            // up in the log.
            t.SetIsOnWithoutNotify(name == "A");
            t.Group = group;
            t.OnValueChanged.AddListener(on => log.Add($"{name}:{(on ? "on" : "off")}"));
            toggles[name] = t;
        }
        host.Frame();

        foreach (string name in clicks)
        {
            host.ClickPath("Canvas/" + name);
        }

        Assert.Equal(events, string.Join(" ", log));
        Assert.Equal(onAtEnd, group.ActiveToggle?.Name);
        // Counts the toggles themselves, so a group that reports one active toggle while two are
        // on would still fail.
        Assert.Equal(onAtEnd == null ? 0 : 1, toggles.Values.Count(t => t.IsOn));
    }

    [Fact]
    public void A_dropdown_opens_a_list_above_everything_and_reports_the_pick()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Image box = UiScene.Panel(canvas, "Objectives", new Vector2(0, 200), new Vector2(300, 40));
        Dropdown dropdown = box.SceneObject.AddComponent<Dropdown>();
        RectTransform caption = UiScene.Rect(box.SceneObject, "Caption", Vector2.Zero, Vector2.Zero);
        caption.Stretch();
        dropdown.CaptionText = caption.SceneObject.AddComponent<Text>();
        // The caption takes the first option without a pick being made.
        dropdown.AddOptions(new[] { "Find the den", "Reach the river", "Chase the wolf" });
        // A later canvas on top of where the list opens.
        SceneObject hud = UiScene.Canvas(host.Game, "Hud", sortingOrder: 100);
        int hudClicks = 0;
        UiScene.Button(hud, "Cover", new Vector2(0, 100), new Vector2(300, 100), () => hudClicks++);
        var picks = new List<int>();
        dropdown.OnValueChanged.AddListener(picks.Add);
        host.Frame();
        Assert.Equal("Find the den", dropdown.CaptionText.Value);

        host.ClickPath("Canvas/Objectives");
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);
        // List entries are named by index and text and sit under the dropdown's own object.
        host.ClickPath("Canvas/Objectives/Dropdown List/Item 2: Chase the wolf");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, picks);
        Assert.Equal("Chase the wolf", dropdown.CaptionText.Value);
        // The pick was made where Cover could lie on top, on a canvas sorted at 100. No click on
        // it means the open list ranks higher.
        Assert.Equal(0, hudClicks);

        // A click outside closes it without a change; the click does not reach what is under the blocker.
        host.ClickPath("Canvas/Objectives");
        // Scripted input replaces the devices from here on, for the click at a bare point and for
        // the keyboard steps.
        UiInputState input = UiScene.Input(host.Game);
        UiScene.Click(host, input, new Vector2(100, 650));
        Assert.False(dropdown.IsExpanded);

        // Keyboard: submit opens, down moves, submit picks; cancel closes.
        dropdown.Select();
        input.SubmitOnce();
        host.Frame();
        Assert.True(dropdown.IsExpanded);
        // The current pick is item 2, and one step up selects item 1.
        input.NavigateOnce(NavigateDirection.Up);
        host.Frame();
        Assert.Equal("Item 1: Reach the river", host.Game.GetSystem<EventSystem>().SelectedObject?.Name);
        input.SubmitOnce();
        host.Frame();
        Assert.Equal(new[] { 2, 1 }, picks);
        // Nothing selects the dropdown again after the pick, so it must have regained the
        // selection itself for this submit to open it.
        input.SubmitOnce();
        host.Frame();
        input.CancelOnce();
        host.Frame();
        Assert.False(dropdown.IsExpanded);
        // Cancelling reports nothing, so the list of picks is the same as before it opened.
        Assert.Equal(new[] { 2, 1 }, picks);

        // Closing from code (the objective list's close button).
        dropdown.Show();
        dropdown.Hide();
        Assert.False(dropdown.IsExpanded);
        // No frame runs between Show, Hide and this lookup, so closing takes effect at once. The
        // blocker is looked up at the root, outside the canvas, under a name made from the
        // dropdown's object.
        Assert.Null(host.Game.FindByPath("Objectives Blocker"));

        // Hiding the dropdown's panel while the list is open takes the list and its blocker away too.
        dropdown.Show();
        // The blocker is not searched for under this panel, so hiding the panel would not be
        // enough; the dropdown has to close and remove it when it is deactivated.
        box.SceneObject.SetActive(false);
        host.Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Null(host.Game.FindByPath("Objectives Blocker"));
        // A destroyed graphic left in the draw order would be used after its object is gone.
        Assert.DoesNotContain(host.Game.GetSystem<CanvasSystem>().DrawOrder, g => g.IsDestroyed);
    }

    [Fact]
    public void An_input_field_takes_typed_characters_up_to_its_limit()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Image box = UiScene.Panel(canvas, "Recipient", Vector2.Zero, new Vector2(300, 40));
        InputField field = box.SceneObject.AddComponent<InputField>();
        RectTransform label = UiScene.Rect(box.SceneObject, "Text", Vector2.Zero, Vector2.Zero);
        field.TextComponent = label.SceneObject.AddComponent<Text>();
        RectTransform hint = UiScene.Rect(box.SceneObject, "Placeholder", Vector2.Zero, Vector2.Zero);
        field.Placeholder = hint.SceneObject.AddComponent<Text>();
        field.CharacterLimit = 8;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        UiInputState input = UiScene.Input(host.Game);
        host.Frame();

        // The field has no focus yet, so this text must be dropped and not saved up for when it
        // gets it.
        input.Type("ignored");
        host.Frame();
        Assert.Equal("", field.Text);

        host.ClickPath("Canvas/Recipient");
        Assert.True(field.IsFocused);
        input.Type("fox@den");
        host.Frame();
        Assert.False(field.Placeholder.Enabled);
        // Two backspaces leave "fox@d", five characters. Three more reach the limit of 8, giving
        // "fox@dwoo", and the remaining "ds" is discarded. The newline ends the edit and is not
        // stored.
        input.Type("\b\bwoods\n");
        host.Frame();

        Assert.Equal("fox@dwoo", field.Text);
        Assert.Equal("fox@dwoo", field.TextComponent.Value);
        // One change is reported for the text typed in a frame, not one per character.
        Assert.Equal(new[] { "fox@den", "fox@dwoo" }, changes);
        Assert.Equal(new[] { "fox@dwoo" }, ends);
        Assert.False(field.IsFocused);

        // Clicking elsewhere also ends an edit.
        host.ClickPath("Canvas/Recipient");
        // Nine backspaces for eight characters: the one too many does nothing. The placeholder
        // returns as soon as the text is empty, even before the edit ends.
        input.Type("\b\b\b\b\b\b\b\b\b");
        host.Frame();
        Assert.True(field.Placeholder.Enabled);
        UiScene.Click(host, input, new Vector2(10, 10));
        Assert.Equal(new[] { "fox@dwoo", "" }, ends);
    }

    /// <summary>
    /// Each run is written as text, bold, italic, colour and size, with white and 14 as the
    /// defaults. Tags may nest, and one left open applies to the end. A lone "&lt;", a closing tag
    /// with nothing open and color=gold stay in the text as written. An empty value gives no runs.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain|False|False|#FFFFFFFF|14")]
    [InlineData("", "", "")]
    [InlineData("<b>Coins</b>: 250", "Coins: 250", "Coins|True|False|#FFFFFFFF|14 ;: 250|False|False|#FFFFFFFF|14")]
    [InlineData("<color=#FFD700>x</color><size=30><i>5</i></size>", "x5", "x|False|False|#FFD700FF|14 ;5|False|True|#FFFFFFFF|30")]
    [InlineData("a < b </b> <color=gold>", "a < b </b> <color=gold>", "a < b </b> <color=gold>|False|False|#FFFFFFFF|14")]
    [InlineData("<b>open", "open", "open|True|False|#FFFFFFFF|14")]
    public void Rich_text_is_parsed_into_runs(string value, string plain, string runs)
    {
        var text = new Text { Value = value };
        Assert.Equal(plain, text.PlainText);
        Assert.Equal(runs, string.Join(" ;", text.Runs.Select(r => $"{r.Text}|{r.Bold}|{r.Italic}|{r.Color.ToHex()}|{r.FontSize}")));
    }

    [Fact]
    public void A_scroll_view_moves_its_content_by_wheel_drag_and_position()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Image view = UiScene.Panel(canvas, "Rewards", Vector2.Zero, new Vector2(300, 200));
        // The mask limits where the pointer can reach the content, which the reachability checks
        // below depend on.
        view.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        RectTransform content = UiScene.Rect(view.SceneObject, "Content", Vector2.Zero, new Vector2(0, 600));
        // Anchored along the view's top edge with its pivot there too, so the content is as wide
        // as the view and its y equals the view's top when scrolled fully up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        int clicks = 0;
        for (int i = 0; i < 6; i++)
        {
            Button day = UiScene.Button(content.SceneObject, "Day " + (i + 1), Vector2.Zero, new Vector2(0, 100), () => clicks++);
            RectTransform r = day.Rect!;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.AnchoredPosition = new Vector2(0, -100 * i);
        }
        scroll.Content = content;
        UiInputState input = UiScene.Input(host.Game);
        host.Frame();
        // The view spans y 260..460; at the top, day 1 is at 260..360.
        Assert.Equal(260f, content.ScreenRect.Y, 1);
        // 600 units of content in a 200-unit view leave 400 hidden. Normalized positions are
        // fractions of this.
        Assert.Equal(400f, scroll.HiddenSize.Y, 1);
        // Day 3 starts below the view: masked, so the pointer cannot reach it.
        Assert.NotNull(UiClicks.WhyUnreachable(host.Game, "Canvas/Rewards/Content/Day 4"));

        // 0 is the bottom and 1 the top. The content moves up by 400 to y = -140, which puts day 6
        // at 360..460, inside the view.
        scroll.VerticalNormalizedPosition = 0f;
        host.Frame();
        Assert.Equal(260f - 400f, content.ScreenRect.Y, 1);
        Assert.Null(UiClicks.WhyUnreachable(host.Game, "Canvas/Rewards/Content/Day 6"));

        input.MovePointer(new Vector2(640, 300));
        // Two wheel steps move the content by 80 of the 400 hidden pixels, so the position rises
        // from 0 to 0.2.
        input.Scroll(2);
        host.Frame();
        Assert.Equal(0.2f, scroll.VerticalNormalizedPosition, 3);

        // Dragging from a button scrolls and does not click it.
        input.Press(new Vector2(640, 300));
        host.Frame();
        // Dragging down 100 pixels adds 100 / 400 = 0.25 to the position. The content moves along
        // with the pointer, so the same button, day 4, is still under it at release, and the drag
        // alone is what prevents the click.
        input.MovePointer(new Vector2(640, 400));
        host.Frame();
        input.Release();
        host.Frame();
        Assert.Equal(0.45f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0, clicks);
        Assert.Equal(260f - 400f * 0.55f, content.ScreenRect.Y, 1);
    }
}
