using System.Globalization;
using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Services;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Mission;

/// <summary>
/// Photo mode, opened from the pause panel: the world stands still (time scale 0, the level timer
/// stopped), every canvas is hidden, and the main camera flies free: W A S D move, Q and E go down and
/// up, the arrow keys (or the mouse with the right button held) turn, Z and C roll, the wheel or - and =
/// change the field of view, Return or P takes the photo (a PNG in the data folder's "photos"), and
/// Escape goes back to the pause panel with the camera, canvases and time as they were.
/// </summary>
public class PhotoMode : Component
{
    public const string PhotoFolder = "photos";
    public const float MoveSpeed = 6f;
    public const float FastFactor = 4f;
    public const float TurnSpeed = 70f;
    public const float RollSpeed = 45f;
    /// <summary>Degrees per unit of pointer motion while the right button is held.</summary>
    public const float MouseDegrees = 1.5f;
    public const float FovSpeed = 30f;
    public const float MinFov = 15f;
    public const float MaxFov = 100f;

    /// <summary>The overlay of this mode (the key hints and the line saying where the photo went).</summary>
    public Canvas? Overlay;
    public Text? Hint;
    public Text? SavedLine;

    private readonly List<Canvas> _hidden = new();
    private readonly List<Component> _stopped = new();
    private Camera? _camera;
    private Vector3 _cameraPosition;
    private Quaternion _cameraRotation;
    private float _cameraFov;
    private float _timeScale = 1f;
    private float _yaw;
    private float _pitch;
    private float _roll;
    private int _answered;

    public bool IsOpen { get; private set; }

    /// <summary>Where the last photo was saved; "" before one was.</summary>
    public string LastPhoto { get; private set; } = "";

    /// <summary>Opens photo mode from the pause panel; nothing while playing, or without a camera.</summary>
    public void Open()
    {
        GameManager? manager = SceneObject.GetComponent<GameManager>();
        if (IsOpen || manager is not { IsPaused: true })
        {
            return;
        }
        _camera = Game.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        if (_camera == null)
        {
            LogWarning("Photo mode found no main camera");
            return;
        }
        IsOpen = true;
        _timeScale = Clock.Scale;
        Clock.Scale = 0f;
        HideCanvases();
        StopCameraDrivers();
        Transform t = _camera.Transform;
        (_cameraPosition, _cameraRotation, _cameraFov) = (t.Position, t.Rotation, _camera.FieldOfView);
        Vector3 euler = Angles.ToEuler(t.Rotation);
        (_pitch, _yaw, _roll) = (Signed(euler.X), euler.Y, Signed(euler.Z));
        _answered = Game.Window.Captures.Answered;
        if (Overlay != null)
        {
            Overlay.SceneObject.SetActive(true);
            Overlay.Enabled = true;
        }
        ShowLine("");
        Log("Photo mode on");
    }

    /// <summary>Back to the pause panel: camera, canvases and time scale as they were.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        if (_camera is { IsDestroyed: false } camera)
        {
            camera.Transform.SetPositionAndRotation(_cameraPosition, _cameraRotation);
            camera.FieldOfView = _cameraFov;
        }
        foreach (Component c in _stopped)
        {
            if (!c.IsDestroyed)
            {
                c.Enabled = true;
            }
        }
        _stopped.Clear();
        foreach (Canvas canvas in _hidden)
        {
            if (!canvas.IsDestroyed)
            {
                canvas.Enabled = true;
            }
        }
        _hidden.Clear();
        Overlay?.SceneObject.SetActive(false);
        Clock.Scale = _timeScale;
        Log("Photo mode off");
    }

    /// <summary>Saves what the camera sees, without the overlay, as a PNG in the data folder.</summary>
    public void TakePhoto()
    {
        if (!IsOpen)
        {
            return;
        }
        string folder = Path.Combine(Game.Options.DataDirectory, PhotoFolder);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"wildpath-{stamp}.png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"wildpath-{stamp}-{n}.png");
        }
        // The overlay stays out of the picture: the host saves the frame drawn after this one's tick.
        if (Overlay != null)
        {
            Overlay.Enabled = false;
        }
        Game.Window.Captures.Request(path);
    }

    protected override void Tick()
    {
        if (!IsOpen)
        {
            return;
        }
        // The frame of the last photo has been drawn: the overlay comes back.
        if (Overlay != null && !Overlay.Enabled)
        {
            Overlay.Enabled = true;
        }
        ScreenCaptures captures = Game.Window.Captures;
        if (captures.Answered != _answered)
        {
            _answered = captures.Answered;
            if (captures.LastProblem == null)
            {
                LastPhoto = captures.LastPath;
                ShowLine("Photo saved to " + captures.LastPath);
                Log("Photo saved to " + captures.LastPath);
            }
            else
            {
                ShowLine("No photo saved: " + captures.LastProblem);
                LogWarning("No photo saved: " + captures.LastProblem);
            }
        }
        if (_camera is not { IsDestroyed: false } camera)
        {
            Close();
            return;
        }
        InputSystem input = Game.Input;
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.P))
        {
            TakePhoto();
        }
        Fly(camera, input, Clock.RealDelta);
    }

    private void Fly(Camera camera, InputSystem input, float dt)
    {
        float turn = TurnSpeed * dt;
        _yaw += (Axis(input, Key.RightArrow, Key.LeftArrow)) * turn;
        _pitch = Math.Clamp(_pitch + Axis(input, Key.DownArrow, Key.UpArrow) * turn, -89f, 89f);
        if (input.GetMouseButton(MouseButton.Right))
        {
            _yaw += input.GetAxisMotion("Mouse X") * MouseDegrees;
            _pitch = Math.Clamp(_pitch - input.GetAxisMotion("Mouse Y") * MouseDegrees, -89f, 89f);
        }
        _roll += Axis(input, Key.C, Key.Z) * RollSpeed * dt;
        float fov = camera.FieldOfView - input.GetAxisMotion("Mouse Scroll Wheel") * 5f
            + Axis(input, Key.Minus, Key.EqualsSign) * FovSpeed * dt;
        camera.FieldOfView = Math.Clamp(fov, MinFov, MaxFov);

        Quaternion rotation = Angles.Euler(_pitch, _yaw, _roll);
        Transform t = camera.Transform;
        t.Rotation = rotation;
        var move = new Vector3(Axis(input, Key.D, Key.A), Axis(input, Key.E, Key.Q), Axis(input, Key.W, Key.S));
        if (move != Vector3.Zero)
        {
            float speed = MoveSpeed * (input.GetKey(Key.LeftShift) ? FastFactor : 1f) * dt;
            t.Position += (t.Right * move.X + Vector3.UnitY * move.Y + t.Forward * move.Z) * speed;
        }
    }

    private static float Axis(InputSystem input, Key plus, Key minus) =>
        (input.GetKey(plus) ? 1f : 0f) - (input.GetKey(minus) ? 1f : 0f);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private void ShowLine(string text)
    {
        if (SavedLine != null)
        {
            SavedLine.Value = text;
            SavedLine.SceneObject.SetActive(text.Length > 0);
        }
    }

    // Every canvas that is up goes, the overlay excepted; each comes back on closing.
    private void HideCanvases()
    {
        var found = new List<Canvas>();
        foreach (SceneObject root in Game.Roots)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy)
            {
                continue;
            }
            root.GetComponentsInChildren(found);
            foreach (Canvas canvas in found)
            {
                if (canvas != Overlay && canvas.Enabled && canvas.SceneObject.ActiveInHierarchy)
                {
                    canvas.Enabled = false;
                    _hidden.Add(canvas);
                }
            }
        }
    }

    // The orbit, shake and clearance scripts would pull the camera back: they rest while it flies.
    private void StopCameraDrivers()
    {
        foreach (Component c in _camera!.SceneObject.Components)
        {
            if (c is not Camera and not Runtime.Audio.AudioListener && c.Enabled)
            {
                c.Enabled = false;
                _stopped.Add(c);
            }
        }
    }
}
