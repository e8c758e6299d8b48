using System.Globalization;
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// Writes, for every drawn frame, where the player's animal is and where it appears on the main camera
/// (--trace-player FILE): to see that it moves smoothly. Columns: frame; true and drawn world position;
/// the drawn animal's screen point; how far it moved on the screen since the last frame, alone and against
/// the ground (a world point fixed where the animal was first seen, which shows motion even while the
/// camera follows the animal).
/// </summary>
internal sealed class PlayerTrace : IDisposable
{
    private readonly StreamWriter _writer;
    private Vector3? _anchor;
    private Vector2 _lastScreen;
    private Vector2 _lastAgainstGround;

    private PlayerTrace(StreamWriter writer) => _writer = writer;

    /// <summary>Opens the file, or says why it could not.</summary>
    public static PlayerTrace? Open(string path, out string? problem)
    {
        try
        {
            var writer = new StreamWriter(path, append: false) { AutoFlush = false };
            writer.WriteLine("frame\ttrue x y z\tdrawn x y z\tscreen x y\tscreen moved px\tagainst ground px");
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
        SceneObject? player = game.FindWithTag(AttackTriggerC.PlayerTag);
        Camera? camera = game.Rendering.MainCamera;
        if (player == null || camera == null)
        {
            _anchor = null;
            return;
        }
        var size = new Vector2(game.Screen.Width, game.Screen.Height);
        Vector3 truePosition = player.Transform.Position;
        Vector3 drawn = game.Rendering.DrawnPosition(player.Transform);
        Vector3 onScreen = camera.WorldToScreenPoint(drawn, size);
        var screen = new Vector2(onScreen.X, onScreen.Y);
        bool first = _anchor == null;
        _anchor ??= drawn;
        Vector3 anchor = camera.WorldToScreenPoint(_anchor.Value, size);
        Vector2 againstGround = screen - new Vector2(anchor.X, anchor.Y);
        float moved = first ? 0f : Vector2.Distance(screen, _lastScreen);
        float movedAgainstGround = first ? 0f : Vector2.Distance(againstGround, _lastAgainstGround);
        _lastScreen = screen;
        _lastAgainstGround = againstGround;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame}\t{truePosition.X:F3} {truePosition.Y:F3} {truePosition.Z:F3}\t{drawn.X:F3} {drawn.Y:F3} {drawn.Z:F3}\t{screen.X:F1} {screen.Y:F1}\t{moved:F2}\t{movedAgainstGround:F2}"));
    }

    public void Dispose() => _writer.Dispose();
}
