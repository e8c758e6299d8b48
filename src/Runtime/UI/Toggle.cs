using Wildpath.Runtime.Events;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// An on/off switch (tabs, check boxes). In a group, turning one on turns the others off first, and
/// the group may refuse to leave none on.
/// </summary>
public sealed class Toggle : Selectable, IClickHandler
{
    /// <summary>Shown while on (a check mark, a highlighted tab).</summary>
    public Graphic? Checkmark;

    public ToggleGroup? Group;

    public GameEvent<bool> OnValueChanged = new();

    [Setting]
    private bool _isOn;

    private ToggleGroup? _registeredGroup;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void Clicked(PointerEvent e) => Flip();

    public override bool Submitted()
    {
        Flip();
        return true;
    }

    private void Flip()
    {
        if (!IsInteractable)
        {
            return;
        }
        if (_isOn && Group != null && !Group.AllowSwitchOff && Group.IsActiveAndEnabled)
        {
            return;
        }
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        SyncGroup();
        if (value == _isOn)
        {
            return;
        }
        _isOn = value;
        ShowCheckmark();
        if (value && Group != null)
        {
            Group.TurnOthersOff(this, notify);
        }
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null && !Checkmark.IsDestroyed)
        {
            Checkmark.Enabled = _isOn;
        }
    }

    protected internal override void Created()
    {
        base.Created();
        ShowCheckmark();
    }

    protected internal override void BecameEnabled()
    {
        base.BecameEnabled();
        SyncGroup();
    }

    protected internal override void BeforeFirstFrame() => SyncGroup();

    // The group may be set after the toggle went live; join whichever group it names now.
    private void SyncGroup()
    {
        if (Group == _registeredGroup || !IsActiveAndEnabled)
        {
            return;
        }
        _registeredGroup?.Unregister(this);
        _registeredGroup = Group;
        Group?.Register(this);
    }

    protected internal override void BecameDisabled()
    {
        base.BecameDisabled();
        _registeredGroup?.Unregister(this);
        _registeredGroup = null;
    }
}
