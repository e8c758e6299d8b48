/*
 * Keeps the current text and an editing flag, IsFocused, without which typed characters are
 * ignored. Typing and assignments to Text both go through Set, which applies the limit, refreshes
 * the visuals and then raises the change event. Selection, a click or a submit starts an edit if
 * the control is interactable, and EndEdit closes it and reports the text.
 */
using System.Text;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Scenes;

using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>
/// A one-line text box. Selecting it (a press, or the keyboard) starts editing; typed characters go in
/// up to <see cref="CharacterLimit"/>, '\b' erases; submit, Return, cancel or selecting something else
/// ends the edit and raises <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, ITextInputHandler, IClickHandler
{
    /// <summary>Shows what was typed.</summary>
    public Text? TextComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit;

    public GameEvent<string> OnValueChanged = new();
    public GameEvent<string> OnEndEdit = new();

    [Setting]
    private string _text = "";

    private readonly StringBuilder _edit = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    /// <summary>
    /// Null becomes empty and long text is cut: with a limit of 3, "abcd" is kept as "abc".
    /// </summary>
    private void Set(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        // Compared before the field is overwritten; listeners run last, so they see the new text
        // already stored and shown.
        bool changed = value != _text;
        _text = value;
        Show();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void Show()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            TextComponent.Value = _text;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    protected internal override void Created()
    {
        base.Created();
        // Applies the limit to the text set beforehand and shows it, without raising a change
        // event.
        Set(_text, notify: false);
    }

    public override void Selected()
    {
        base.Selected();
        IsFocused = IsInteractable;
    }

    /// <summary>
    /// Selecting an already selected object does nothing in the event system, so this click is what
    /// resumes an edit ended by submit.
    /// </summary>
    public void Clicked(PointerEvent e) => IsFocused = IsInteractable;

    public override void Deselected()
    {
        base.Deselected();
        EndEdit();
    }

    /// <summary>
    /// Claiming the step during an edit keeps the event system from moving the selection away.
    /// </summary>
    public override bool Navigated(NavigateDirection direction) => IsFocused;

    public override bool Submitted()
    {
        if (IsFocused)
        {
            EndEdit();
        }
        else
        {
            IsFocused = IsInteractable;
        }
        return true;
    }

    public override bool Cancelled()
    {
        // Read first because EndEdit clears the flag; the typed text is kept, not rolled back.
        bool was = IsFocused;
        EndEdit();
        return was;
    }

    protected internal override void BecameDisabled()
    {
        base.BecameDisabled();
        EndEdit();
    }

    public void CharactersTyped(string characters)
    {
        if (!IsFocused || !IsInteractable)
        {
            return;
        }
        // Edits a copy, so one batch raises at most one change: "ab" plus "c\bd" becomes "abd".
        _edit.Clear().Append(_text);
        bool ended = false;
        foreach (char ch in characters)
        {
            if (ch == '\b')
            {
                if (_edit.Length > 0)
                {
                    _edit.Length--;
                }
            }
            else if (ch is '\r' or '\n')
            {
                ended = true;
                // Characters after the line end are dropped.
                break;
            }
            else if (!char.IsControl(ch) && (CharacterLimit <= 0 || _edit.Length < CharacterLimit))
            {
                _edit.Append(ch);
            }
        }
        if (_edit.Length != _text.Length || _edit.ToString() != _text)
        {
            Text = _edit.ToString();
        }
        // Ends only after the new text is stored, so OnEndEdit receives it.
        if (ended)
        {
            EndEdit();
        }
    }

    private void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }
        // Cleared before the event, so a listener that deselects or disables the field doesn't
        // raise it again.
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }
}
