using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Storage;
using Wildpath.Runtime.Tweening;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Audio;

/// <summary>
/// The one sound-settings object of the run: the first one starts the music and tags itself
/// "Equalizer"; a later scene's copy only refreshes the volumes from the saved keys and removes itself.
/// Its sliders set the audio manager's three volumes and save each change at once. Its first child is
/// the settings panel, which slides in from the right (see <see cref="Equalizer"/>).
/// </summary>
public class SoundManager : Component
{
    public const float DefaultVolume = 0.5f;
    public static readonly Vector2 PanelHidden = new(815f, 0f);

    public AudioClip? clip1;
    public AudioClip? clip2;
    public AudioClip? s1;
    public AudioClip? s2;
    public Slider? globalVolSlider;
    public Slider? globalMusicVolSlider;
    public Slider? globalSoundVolSlider;

    protected override void BeforeFirstFrame()
    {
        SceneObject? existing = Game.FindWithTag(Tags.Equalizer);
        if (existing != null && existing != SceneObject)
        {
            Log(existing.Name + SceneObject.Name);
            Game.Destroy(SceneObject);
        }
        else
        {
            Log("New Equalizer");
            SceneObject.Tag = Tags.Equalizer;
            playMusic1();
        }
        Game.KeepAcrossScenes(SceneObject);
        SetStartVolume();
    }

    public void playMusic1() => Game.SoundBoard.PlayMusic(clip1, 1f, loop: true, persist: true, fadeInSeconds: 1f, fadeOutSeconds: 1f);

    public void playMusic2() => Game.SoundBoard.PlayMusic(clip2, 1f, loop: true, persist: true, fadeInSeconds: 1f, fadeOutSeconds: 1f);

    public void PlaySound1() => Game.SoundBoard.PlaySound(s1, 1f);

    public void PlaySound2() => Game.SoundBoard.PlaySound(s2, 1f);

    public void SetStartVolume()
    {
        PrefsStore prefs = Game.Prefs;
        WriteVolumeDefaults(prefs);
        SoundBoard board = Game.SoundBoard;
        board.GlobalVolume = prefs.GetFloat(SavedKeys.GlobalVolume);
        globalVolSlider?.SetValueWithoutNotify(board.GlobalVolume);
        board.MusicVolume = prefs.GetFloat(SavedKeys.MusicVolume);
        globalMusicVolSlider?.SetValueWithoutNotify(board.MusicVolume);
        board.SoundVolume = prefs.GetFloat(SavedKeys.SoundsVolume);
        globalSoundVolSlider?.SetValueWithoutNotify(board.SoundVolume);
    }

    /// <summary>
    /// On a first run the three volumes start at one half. They are saved as one, so a run cut short
    /// leaves all three or none; only "GlobalVolume" is asked, as a game saved before did.
    /// </summary>
    public static void WriteVolumeDefaults(PrefsStore prefs)
    {
        if (prefs.HasKey(SavedKeys.GlobalVolume))
        {
            return;
        }
        prefs.WriteTogether(g =>
        {
            g.SetFloat(SavedKeys.GlobalVolume, DefaultVolume);
            g.SetFloat(SavedKeys.MusicVolume, DefaultVolume);
            g.SetFloat(SavedKeys.SoundsVolume, DefaultVolume);
        });
    }

    public void GlobalVolumeChanged()
    {
        if (globalVolSlider == null)
        {
            return;
        }
        Game.SoundBoard.GlobalVolume = globalVolSlider.Value;
        Game.Prefs.SetFloat(SavedKeys.GlobalVolume, Game.SoundBoard.GlobalVolume);
    }

    public void GlobalMusicVolumeChanged()
    {
        if (globalMusicVolSlider == null)
        {
            return;
        }
        Game.SoundBoard.MusicVolume = globalMusicVolSlider.Value;
        Game.Prefs.SetFloat(SavedKeys.MusicVolume, Game.SoundBoard.MusicVolume);
    }

    public void GlobalSoundVolumeChanged()
    {
        if (globalSoundVolSlider == null)
        {
            return;
        }
        Game.SoundBoard.SoundVolume = globalSoundVolSlider.Value;
        Game.Prefs.SetFloat(SavedKeys.SoundsVolume, Game.SoundBoard.SoundVolume);
    }

    /// <summary>Slides the settings panel out to the right, clear of the screen, and switches it off there.</summary>
    public void saveAudioSetting()
    {
        RectTransform? panel = Panel;
        if (panel == null || !panel.SceneObject.ActiveSelf)
        {
            return;
        }
        panel.TweenAnchoredPosition(Frontend.Menu.OffScreen.Clear(panel, PanelHidden), 1f)
            .OnComplete(() => panel.SceneObject.SetActive(false));
    }

    /// <summary>The settings panel: the first child.</summary>
    public RectTransform? Panel => SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<RectTransform>() : null;

    /// <summary>
    /// True while the run's settings panel is on screen, sliding out included: Escape then belongs to the
    /// settings, not to the pause panel or the menu under them.
    /// </summary>
    public static bool SettingsShown(GameInstance game) =>
        game.FindWithTag(Tags.Equalizer)?.GetComponent<SoundManager>()?.Panel is { } panel && panel.SceneObject.ActiveSelf;

    internal void ShowPanel()
    {
        RectTransform? panel = Panel;
        if (panel == null)
        {
            return;
        }
        if (!panel.SceneObject.ActiveSelf)
        {
            panel.AnchoredPosition = Frontend.Menu.OffScreen.Clear(panel, PanelHidden);
            panel.SceneObject.SetActive(true);
        }
        panel.TweenAnchoredPosition(Vector2.Zero, 1f);
    }
}
