using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Settings;

/// <summary>
/// The controls page of the settings screen: a click on a row's key or pad slot waits for the next
/// press on that device and binds it; Backspace or Delete leaves the slot blank, Escape gives up.
/// Escape with no slot waiting goes back to the settings. Each change is applied at once and saved to input.json.
/// </summary>
public class ControlsScreen : Component
{
    private readonly List<BindingRow> _rows = new();
    private BindingRow? _waitingRow;
    private ControlDevice _waitingDevice;
    private long _waitingSince;

    private long _escapeTakenAt = -1;

    /// <summary>True while a slot waits for its press.</summary>
    public bool Waiting => _waitingRow != null;

    /// <summary>
    /// This frame's Escape was this page's (it gave up a wait or closed the page), so the settings under
    /// it do not act on it too, whichever ticks first.
    /// </summary>
    public bool EscapeTaken => _escapeTakenAt == Game.Clock.FrameCount;

    protected override void BecameEnabled()
    {
        _waitingRow = null;
        Show();
    }

    protected override void BecameDisabled() => _waitingRow = null;

    public void Open()
    {
        SceneObject.SetActive(true);
        Show();
    }

    public void Close() => SceneObject.SetActive(false);

    public void ResetToDefaults()
    {
        _waitingRow = null;
        Game.Input.ResetBindings();
        Show();
    }

    internal void Listen(BindingRow row, ControlDevice device)
    {
        _waitingRow = row;
        _waitingDevice = device;
        // The press that clicked the slot is not the one it waits for.
        _waitingSince = Game.Clock.FrameCount;
        Show();
    }

    protected override void Tick()
    {
        if (_waitingRow == null)
        {
            if (Game.Input.GetKeyDown(Key.Escape))
            {
                _escapeTakenAt = Game.Clock.FrameCount;
                Close();
            }
            return;
        }
        if (Game.Clock.FrameCount <= _waitingSince || !Game.Input.TryGetControlPressed(out string control))
        {
            return;
        }
        BindingRow row = _waitingRow;
        if (control == "escape")
        {
            _escapeTakenAt = Game.Clock.FrameCount;
            _waitingRow = null;
        }
        else if (control is "backspace" or "delete")
        {
            Bind(row, null);
        }
        else if (ControlActions.DeviceOf(control) == _waitingDevice)
        {
            Bind(row, control);
        }
        else
        {
            return;
        }
        Show();
    }

    private void Bind(BindingRow row, string? control)
    {
        _waitingRow = null;
        Game.Input.ApplyBindings(ControlActions.WithControl(Game.Input.Bindings, row.Button, _waitingDevice, control));
    }

    private void Show()
    {
        SceneObject.GetComponentsInChildren(_rows, includeInactive: true);
        InputBindings bindings = Game.Input.Bindings;
        foreach (BindingRow row in _rows)
        {
            row.Show(bindings, row == _waitingRow ? _waitingDevice : null);
        }
    }
}
