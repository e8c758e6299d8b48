using System.Numerics;
using Raylib_cs;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and gamepad once a frame (on the main thread) and merges what an input
/// script holds, so the game sees one set of devices.
/// </summary>
internal sealed class DesktopInput
{
    private readonly GameInstance _game;
    private readonly List<KeyboardKey> _keysHeld = new();
    private Vector2 _lastScriptPointer;

    public DesktopInput(GameInstance game)
    {
        _game = game;
    }

    /// <summary>Keys held this frame (devices and script together).</summary>
    public IReadOnlyList<KeyboardKey> KeysHeld => _keysHeld;

    public Vector2 Pointer { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PrimaryHeld { get; private set; }

    public bool SecondaryHeld { get; private set; }

    public float Wheel { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public GameInstance Game => _game;

    /// <summary>Takes this frame's device state; with acceptDevices false (an error screen is up) only the script counts.</summary>
    public void Poll(int screenWidth, int screenHeight, ScriptState? script, bool acceptDevices)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _keysHeld.Clear();
        if (acceptDevices)
        {
            foreach (KeyboardKey key in KeyNames.All.Values)
            {
                if (Raylib.IsKeyDown(key) && !_keysHeld.Contains(key))
                {
                    _keysHeld.Add(key);
                }
            }
        }
        Vector2 pointer = acceptDevices ? Raylib.GetMousePosition() : Pointer;
        Vector2 delta = acceptDevices ? Raylib.GetMouseDelta() : default;
        bool primary = acceptDevices && Raylib.IsMouseButtonDown(MouseButton.Left);
        bool secondary = acceptDevices && Raylib.IsMouseButtonDown(MouseButton.Right);
        float wheel = acceptDevices ? Raylib.GetMouseWheelMove() : 0f;
        if (script != null)
        {
            foreach (string name in script.KeysHeld)
            {
                if (KeyNames.TryGet(name, out KeyboardKey key) && !_keysHeld.Contains(key))
                {
                    _keysHeld.Add(key);
                }
            }
            if (script.Pointer is Vector2 sp)
            {
                // The script's pointer wins while it is newer than the mouse's last move.
                if (sp != _lastScriptPointer || delta == Vector2.Zero)
                {
                    pointer = sp;
                }
                _lastScriptPointer = sp;
            }
            delta += script.PointerDelta;
            primary |= script.PrimaryHeld;
            wheel += script.Wheel;
        }
        Pointer = pointer;
        PointerDelta = delta;
        PrimaryHeld = primary;
        SecondaryHeld = secondary;
        Wheel = wheel;
    }
}
