/*
 * Exercises the sound board's three kinds of sound (music, passing sounds and UI sounds) and
 * checks how their voices live, fade and end. Each test builds its own host, starts voices through
 * the board, moves time on with `Seconds` or by pulling samples from the mix, and then reads the
 * returned voices, the board's current music and the audio system's voice list. Clips are constant
 * levels from the test kit, so a gain can be read straight from a sample. The lengths matter: a
 * clip longer than the test can only go quiet because something stopped it.
 */
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;
using static Wildpath.Runtime.Tests.Audio.AudioTestKit;

namespace Wildpath.Runtime.Tests.Audio;

public class SoundBoardTests
{
    [Fact]
    public void Music_carries_across_a_scene_change_while_the_scene_sources_stop()
    {
        using var host = Host();
        AudioSource scene = SceneWithSource(host, "first", Level(0.5f, 30f), playOnAwake: true);
        SoundBoard board = host.Game.SoundBoard;
        AudioVoice music = board.PlayMusic(Level(0.5f, 2f))!;
        // All three 30 s clips outlast the test, so a voice that falls silent was stopped by the
        // scene change and did not simply run out.
        AudioVoice passing = board.PlaySound(Level(0.5f, 30f))!;
        AudioVoice click = board.PlayUiSound(Level(0.5f, 30f))!;
        host.Seconds(1.5);
        Assert.True(scene.IsPlaying);

        AudioSource next = SceneWithSource(host, "second", Level(0.5f, 30f), playOnAwake: true);
        Assert.False(scene.IsPlaying);
        Assert.True(next.IsPlaying);
        Assert.False(passing.IsPlaying);
        Assert.True(click.IsPlaying);
        // With the 1.5 s before, 4.5 s have passed, more than two lengths of the 2 s track, so
        // only looping can keep it playing.
        host.Seconds(3);
        Assert.Same(music, board.Music);
        Assert.True(music.IsPlaying, "the 2 s track loops");
        Assert.Equal(1f, music.FadeGain);
    }

    [Fact]
    public void Music_that_does_not_persist_fades_out_with_its_scene()
    {
        using var host = Host();
        SceneWithSource(host, "first", null);
        AudioVoice music = host.Game.SoundBoard.PlayMusic(Level(0.5f, 10f), persist: false, fadeInSeconds: 0f, fadeOutSeconds: 0.5f)!;
        SceneWithSource(host, "second", null);
        Assert.True(music.IsStopping);
        // The board lets go of the music as soon as its fade out starts, while the voice itself
        // sounds on until the 0.5 s are over.
        Assert.Null(host.Game.SoundBoard.Music);
        host.Seconds(0.6);
        Assert.True(music.IsFinished);
    }

    [Fact]
    public void Music_fades_in_and_out_over_the_seconds_asked()
    {
        using var host = Host();
        SoundBoard board = host.Game.SoundBoard;
        AudioVoice music = board.PlayMusic(Level(0.5f, 10f), fadeInSeconds: 1f, fadeOutSeconds: 2f)!;
        Assert.Equal(0f, music.FadeGain);
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            host.Seconds(0.25);
            seen.Add(music.FadeGain);
        }
        // Each step is a quarter of the 1 s fade, and the fifth value shows that the gain stays at
        // 1 once it is reached.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, seen.Select(g => MathF.Round(g, 2)));

        board.StopMusic();
        Assert.Null(board.Music);
        // `StopMusic` without an argument uses the 2 s given to `PlayMusic`, so after 1 s half the
        // gain is left and after 2.02 s the voice is gone.
        host.Seconds(1);
        Assert.Equal(0.5f, music.FadeGain, 2);
        Assert.True(music.IsPlaying);
        host.Seconds(1.02);
        Assert.True(music.IsFinished);
        Assert.Empty(host.Game.Audio.Voices);
    }

    [Fact]
    public void A_new_track_cross_fades_with_the_old_one_and_the_same_track_goes_on()
    {
        using var host = Host();
        SoundBoard board = host.Game.SoundBoard;
        AudioClip menu = Level(0.5f, 10f, "menu");
        AudioVoice first = board.PlayMusic(menu, fadeInSeconds: 0f)!;
        host.Seconds(1);
        // Asking for the clip already playing returns the same voice, still about 1 s in, instead
        // of starting it over.
        Assert.Same(first, board.PlayMusic(menu));
        Assert.InRange(first.Time, 0.99, 1.01);

        AudioVoice second = board.PlayMusic(Level(0.5f, 10f, "level"))!;
        host.Seconds(0.5);
        Assert.Equal(0.5f, first.FadeGain, 2);
        Assert.Equal(0.5f, second.FadeGain, 2);
        host.Seconds(0.52);
        Assert.True(first.IsFinished);
        Assert.Equal(1f, second.FadeGain);
        Assert.Same(second, board.Music);
    }

    [Fact]
    public void A_fade_is_smooth_within_the_mix()
    {
        using var host = Host(pulled: true);
        host.Game.SoundBoard.PlayMusic(Level(1f, 10f), fadeInSeconds: 1f);
        float[] second = Pull(host, Rate);
        // Samples are interleaved in pairs, so index 2 * n is the first channel of frame n. The
        // clip's level is 1, which makes the sample equal to the fade gain.
        Assert.Equal(0.25f, second[2 * (Rate / 4)], 2);
        Assert.Equal(0.5f, second[2 * (Rate / 2)], 2);
        for (int i = 2; i < second.Length; i += 2)
        {
            // A 1 s fade rises by about 1/Rate per frame. A gain changed only once per block would
            // make larger steps and fail here.
            Assert.InRange(second[i] - second[i - 2], 0f, 0.001f);
        }
        host.Game.SoundBoard.StopMusic(0.5f);
        float[] tail = Pull(host, Rate);
        Assert.Equal(0.5f, tail[2 * (Rate / 4)], 2);
        Assert.Equal(0f, tail[2 * (Rate / 2) + 2]);
        Assert.Empty(host.Game.Audio.Voices);
    }

    [Fact]
    public void Missing_clips_are_ignored()
    {
        using var host = Host();
        SoundBoard board = host.Game.SoundBoard;
        Assert.Null(board.PlayMusic(null));
        Assert.Null(board.PlaySound(null));
        Assert.Null(board.PlayUiSound(null));
        board.StopMusic();
        Assert.Empty(host.Game.Audio.Voices);
    }

    [Fact]
    public void Stopping_all_sounds_leaves_music_and_scene_sources()
    {
        using var host = Host();
        AudioSource scene = SceneWithSource(host, "s", Level(0.5f, 5f), playOnAwake: true);
        SoundBoard board = host.Game.SoundBoard;
        AudioVoice music = board.PlayMusic(Level(0.5f, 5f))!;
        AudioVoice sound = board.PlaySound(Level(0.5f, 5f))!;
        AudioVoice ui = board.PlayUiSound(Level(0.5f, 5f))!;
        board.StopAllSounds();
        Assert.False(sound.IsPlaying);
        Assert.False(ui.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.True(scene.IsPlaying);
    }
}
