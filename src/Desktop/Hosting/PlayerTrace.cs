using System.Globalization;
using System.Numerics;
using Wildpath.Game;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// Writes, for every drawn frame, where the player's animal is and where it appears on the main camera
/// (--trace-player FILE): to see that it moves smoothly. Columns: frame; true and drawn world position;
/// the drawn animal's screen point and how far that moved since the last frame (the camera follows the
/// animal, so this stays small); and how far the animal moved over the ground on this frame's screen
/// (last frame's place and this frame's, both seen by this frame's camera), as drawn and as the true
/// positions alone would have shown it.
/// </summary>
internal sealed class PlayerTrace : IDisposable
{
    private readonly StreamWriter _writer;
    private bool _seen;
    private Vector2 _lastScreen;
    private Vector3 _lastDrawn;
    private Vector3 _lastTrue;

    private PlayerTrace(StreamWriter writer) => _writer = writer;

    /// <summary>Opens the file, or says why it could not.</summary>
    public static PlayerTrace? Open(string path, out string? problem)
    {
        try
        {
            var writer = new StreamWriter(path, append: false);
            writer.WriteLine("frame\ttrue x y z\tdrawn x y z\tscreen x y\tscreen moved px\tdrawn over ground px\ttrue over ground px");
            problem = null;
            return new PlayerTrace(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The player trace '{path}' could not be written: {e.Message}";
            return null;
        }
    }

    /// <summary>One line for the frame just drawn; nothing while there is no player or no main camera.</summary>
    public void Record(GameInstance game, int frame)
    {
        SceneObject? player = game.FindWithTag(Tags.Player);
        Camera? camera = game.Rendering.MainCamera;
        if (player == null || camera == null)
        {
            _seen = false;
            return;
        }
        var size = new Vector2(game.Screen.Width, game.Screen.Height);
        Vector3 truePosition = player.Transform.Position;
        Vector3 drawn = game.Rendering.DrawnPosition(player.Transform);
        Vector2 screen = OnScreen(camera, drawn, size);
        float moved = 0f, drawnOverGround = 0f, trueOverGround = 0f;
        if (_seen)
        {
            moved = Vector2.Distance(screen, _lastScreen);
            drawnOverGround = Vector2.Distance(screen, OnScreen(camera, _lastDrawn, size));
            trueOverGround = Vector2.Distance(OnScreen(camera, truePosition, size), OnScreen(camera, _lastTrue, size));
        }
        _seen = true;
        _lastScreen = screen;
        _lastDrawn = drawn;
        _lastTrue = truePosition;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame}\t{truePosition.X:F3} {truePosition.Y:F3} {truePosition.Z:F3}\t{drawn.X:F3} {drawn.Y:F3} {drawn.Z:F3}\t{screen.X:F1} {screen.Y:F1}\t{moved:F2}\t{drawnOverGround:F2}\t{trueOverGround:F2}"));
    }

    private static Vector2 OnScreen(Camera camera, Vector3 world, Vector2 size)
    {
        Vector3 p = camera.WorldToScreenPoint(world, size);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => _writer.Dispose();
}
