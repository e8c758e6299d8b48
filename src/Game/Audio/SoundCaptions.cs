using System.Collections.Frozen;
using System.Numerics;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Audio;

/// <summary>
/// Captions for the sound cues that tell the player something (a growl, a roar, a whimper, the chime
/// of an objective reached): a short line each, with an arrow for the way it came from, seen from the
/// camera (a sound with no place in the world has a dot). Off unless the player turns them on in the
/// settings; the text grows with the settings' text size, as every canvas does.
/// </summary>
public class SoundCaptions : Component
{
    public const float DefaultSeconds = 3f;

    /// <summary>The words for each captioned clip, by clip name; other sounds (steps, bites, clicks) get none.</summary>
    public static readonly FrozenDictionary<string, string> Words = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Growl"] = "Growl",
        ["Roar"] = "Roar",
        ["Howl"] = "Howl",
        ["Whimper"] = "Whimper",
        ["TaskSound"] = "Checkpoint chime",
        ["Win"] = "Fanfare",
        ["Lose"] = "Defeat",
        ["Correct"] = "Right step",
        ["Wrong"] = "Wrong step",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    // Ahead, then clockwise seen from above: the arrows as they point on screen.
    private static readonly string[] s_arrows = { "\u2191", "\u2197", "\u2192", "\u2198", "\u2193", "\u2199", "\u2190", "\u2196" };
    public const string NoDirection = "\u2022";

    /// <summary>The caption lines, newest first; extra lines wait their turn.</summary>
    public Text?[] Lines = Array.Empty<Text?>();
    public float Seconds = DefaultSeconds;

    private readonly List<(string Words, string Line, double Until)> _shown = new();
    private Action<AudioVoice>? _onVoice;
    // Each cue's line with each arrow, made the first time it shows.
    private readonly Dictionary<(string Arrow, string Words), string> _lines = new();

    /// <summary>The lines on screen now, newest first.</summary>
    public IEnumerable<string> Shown => _shown.Select(s => s.Line);

    protected override void BecameEnabled()
    {
        _onVoice ??= OnVoice;
        Game.Audio.VoiceStarted += _onVoice;
    }

    protected override void BecameDisabled()
    {
        if (_onVoice != null)
        {
            Game.Audio.VoiceStarted -= _onVoice;
        }
    }

    protected override void Tick()
    {
        // A plain loop: a frame in play makes no garbage.
        double now = Clock.RealNow;
        bool changed = false;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Until <= now)
            {
                _shown.RemoveAt(i);
                changed = true;
            }
        }
        if (changed)
        {
            Refresh();
        }
    }

    /// <summary>
    /// The arrow for a sound at <paramref name="at"/> heard by a camera at <paramref name="from"/>, looking
    /// along <paramref name="forward"/> with <paramref name="right"/> to its right.
    /// </summary>
    public static string ArrowFor(Vector3 from, Vector3 forward, Vector3 right, Vector3 at)
    {
        Vector3 to = at - from;
        var flat = new Vector2(to.X, to.Z);
        var ahead = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-4f || ahead.LengthSquared() < 1e-6f)
        {
            return NoDirection;
        }
        // Degrees clockwise from ahead, seen from above.
        float side = Vector2.Dot(flat, new Vector2(right.X, right.Z));
        float front = Vector2.Dot(flat, Vector2.Normalize(ahead));
        float degrees = MathF.Atan2(side, front) * 180f / MathF.PI;
        int sector = ((int)MathF.Round(degrees / 45f) + 8) % 8;
        return s_arrows[sector];
    }

    private void OnVoice(AudioVoice voice)
    {
        // Heard for every sound, captions on or off: nothing here may make garbage (no captured locals).
        if (PlayerSettings.Of(Game).Captions && Words.TryGetValue(voice.Clip.Name, out string? words))
        {
            Show(voice, words);
        }
    }

    private void Show(AudioVoice voice, string words)
    {
        string arrow = NoDirection;
        if (voice.Source is { IsDestroyed: false } source && source.SpatialBlend > 0f
            && Game.FindWithTag(Tags.MainCamera) is { } camera)
        {
            arrow = ArrowFor(camera.Transform.Position, camera.Transform.Forward, camera.Transform.Right, source.Transform.Position);
        }
        if (!_lines.TryGetValue((arrow, words), out string? line))
        {
            _lines[(arrow, words)] = line = arrow + " " + words;
        }
        // The same cue again only renews its line.
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Words == words)
            {
                _shown.RemoveAt(i);
            }
        }
        _shown.Insert(0, (words, line, Clock.RealNow + Seconds));
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < Lines.Length; i++)
        {
            if (Lines[i] is not { IsDestroyed: false } text)
            {
                continue;
            }
            bool on = i < _shown.Count;
            text.Value = on ? _shown[i].Line : "";
            text.SceneObject.Parent?.SetActive(on);
        }
    }
}
