/*
 * Keeps an index into a list of options and builds a temporary UI for choosing another. Show
 * creates a list parented to the dropdown and a separate blocker canvas sorted just beneath it;
 * Hide destroys both and hands the selection back. A chosen item calls Pick, which closes the list
 * and then goes through Value to Set, where the index is clamped, the caption refreshed and a
 * change announced. The fields _list, _blocker and _items are filled by Show and emptied by Hide.
 */
using System.Numerics;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// A button that opens a list of options below itself; picking one sets <see cref="Value"/> and raises
/// <see cref="OnValueChanged"/>. While open, the list draws above every canvas, a click anywhere else
/// closes it, and the keyboard moves through the options (submit picks, cancel closes).
/// </summary>
public sealed class Dropdown : Selectable, IClickHandler
{
    /// <summary>Sorting order of the open list, above the game's canvases.</summary>
    public const int ListSortingOrder = 30000;

    public List<DropdownOption> Options = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText;

    public GameEvent<int> OnValueChanged = new();

    public float ItemHeight = 36f;
    public int ItemFontSize = 18;
    public Color ListColor = Color.White;
    public Color ItemTextColor = Color.Black;

    [Setting]
    private int _value;

    private SceneObject? _list;
    private SceneObject? _blocker;
    private readonly List<DropdownItem> _items = new();

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The open list's items, in option order (empty while closed).</summary>
    public IReadOnlyList<DropdownItem> Items => _items;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string t in texts)
        {
            Options.Add(new DropdownOption(t));
        }
        RefreshCaption();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Resets the index without raising OnValueChanged, even if another option was chosen.
        _value = 0;
        RefreshCaption();
    }

    private void Set(int value, bool notify)
    {
        // With 3 options, 7 becomes 2; with none, the index is 0. The change test uses the clamped
        // index, so setting 7 raises nothing when 2 is already chosen.
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshCaption();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    public void RefreshCaption()
    {
        if (CaptionText != null && !CaptionText.IsDestroyed)
        {
            // The index can lie past the end when there are no options or Options was shortened
            // directly; the caption is then blank.
            CaptionText.Value = _value < Options.Count ? Options[_value].Text : "";
        }
    }

    protected internal override void Created()
    {
        base.Created();
        // Brings the initial index into the range of the options and fills the caption, raising no
        // event.
        Set(_value, notify: false);
    }

    public void Clicked(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public override bool Submitted()
    {
        if (IsInteractable && !IsExpanded)
        {
            Show();
        }
        return true;
    }

    /// <summary>
    /// True only if a list was open to close.
    /// </summary>
    public override bool Cancelled()
    {
        bool wasOpen = IsExpanded;
        Hide();
        return wasOpen;
    }

    /// <summary>Opens the list below the dropdown and selects the current option's item.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled)
        {
            return;
        }
        GameInstance game = Game;
        _blocker = game.CreateObject(SceneObject.Name + " Blocker");
        // One below the list (29999), so the blocker covers the other canvases but leaves the
        // items reachable.
        _blocker.AddComponent<Canvas>().SortingOrder = ListSortingOrder - 1;
        _blocker.AddComponent<RectTransform>();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        _list = game.CreateObject("Dropdown List", SceneObject);
        Canvas listCanvas = _list.AddComponent<Canvas>();
        // Without the override the list would draw in its parent canvas's group, beneath the
        // blocker.
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        RectTransform listRect = _list.AddComponent<RectTransform>();
        listRect.AnchorMin = new Vector2(0f, 0f);
        listRect.AnchorMax = new Vector2(1f, 0f);
        // Anchored to the dropdown's bottom edge with its pivot at the top, the list hangs
        // downward; three options at 36 units make it 108 high.
        listRect.Pivot = new Vector2(0.5f, 1f);
        listRect.AnchoredPosition = Vector2.Zero;
        listRect.SizeDelta = new Vector2(0f, ItemHeight * Options.Count);
        _list.AddComponent<Image>().Color = ListColor;

        _items.Clear();
        for (int i = 0; i < Options.Count; i++)
        {
            SceneObject item = game.CreateObject("Item " + i + ": " + Options[i].Text, _list);
            RectTransform r = item.AddComponent<RectTransform>();
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            // Offsets run down from the list's top edge: item 2 at height 36 sits at -72.
            r.AnchoredPosition = new Vector2(0f, -ItemHeight * i);
            r.SizeDelta = new Vector2(0f, ItemHeight);
            item.AddComponent<Image>().Color = ListColor;
            DropdownItem di = item.AddComponent<DropdownItem>();
            di.Owner = this;
            di.Index = i;
            _items.Add(di);

            SceneObject label = game.CreateObject("Label", item);
            RectTransform lr = label.AddComponent<RectTransform>();
            lr.Stretch();
            lr.SizeDelta = new Vector2(-20f, 0f);
            Text text = label.AddComponent<Text>();
            text.Value = Options[i].Text;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAlignment.MiddleLeft;
            // The label draws over the item's image and would otherwise take the pointer hit in
            // its place.
            text.RaycastTarget = false;
        }
        if (_value < _items.Count)
        {
            Events.Select(_items[_value].SceneObject);
        }
    }

    /// <summary>Closes the open list, if any, and gives the selection back to the dropdown.</summary>
    public void Hide()
    {
        // Read before _list is cleared, so that a call with no open list leaves the selection
        // alone.
        bool wasOpen = IsExpanded;
        if (_list is { IsDestroyed: false })
        {
            Game.DestroyNow(_list);
        }
        if (_blocker is { IsDestroyed: false })
        {
            Game.DestroyNow(_blocker);
        }
        _list = null;
        _blocker = null;
        _items.Clear();
        if (wasOpen && IsActiveAndEnabled)
        {
            Events.Select(SceneObject);
        }
    }

    internal void Pick(int index)
    {
        // Closing first means OnValueChanged handlers run with the list gone and the selection
        // already back on the dropdown, so a selection they make is not overwritten.
        Hide();
        Value = index;
    }

    protected internal override void BecameDisabled()
    {
        base.BecameDisabled();
        if (SceneObjectOrNull?.Game != null)
        {
            // The blocker is not a child of the dropdown, so it would stay over the screen if the
            // dropdown were disabled while open.
            Hide();
        }
    }
}
