using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>Keeps at most one of its toggles on; unless <see cref="AllowSwitchOff"/>, exactly one.</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (Toggle t in _toggles)
            {
                if (t.IsOn)
                {
                    return t;
                }
            }
            return null;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
        if (toggle.IsOn)
        {
            // A second toggle that starts on in the same group: the first one keeps it.
            foreach (Toggle t in _toggles)
            {
                if (t != toggle && t.IsOn)
                {
                    toggle.SetIsOnWithoutNotify(false);
                    return;
                }
            }
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            Toggle t = _toggles[i];
            if (t == on || !t.IsOn)
            {
                continue;
            }
            if (notify)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    private bool _checked;

    // After the first frame's start hooks, when every toggle of the group has joined it.
    protected internal override void LateTick()
    {
        if (_checked)
        {
            return;
        }
        _checked = true;
        if (!AllowSwitchOff && ActiveToggle == null && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
        }
    }
}
