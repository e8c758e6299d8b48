/*
 * Checks how an audio source drives its voices: playing, pausing, seeking, muting, one-shots, and
 * stopping together with its object. The tests put a source in a scene, step the host in real
 * seconds or pull samples, then compare the source's own state with the audio system's list of
 * voices. That list holds only what currently sounds, so an empty list means silence, while the
 * source may still keep an ended voice to use again. The voice limit is covered as well, with
 * sounds started through the sound board.
 */
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;
using static Wildpath.Runtime.Tests.Audio.AudioTestKit;

namespace Wildpath.Runtime.Tests.Audio;

public class SourceTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.00002f)]
    [InlineData(3f)]
    public void A_clip_plays_for_its_length_in_real_time_whatever_the_time_scale(float timeScale)
    {
        using var host = Host();
        AudioSource source = SceneWithSource(host, "s", Level(0.5f, 0.5f));
        // Sound must not follow the game clock: even a scale of 0, which halts game time, has to
        // leave the clip running at its normal pace.
        host.Game.Clock.Scale = timeScale;
        source.Play();
        // The clip lasts 0.5 s, so it is checked just before its end at 0.46 s and just after it
        // at 0.52 s.
        host.Seconds(0.46);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.44f, 0.48f);
        host.Seconds(0.06);
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Game.Audio.Voices);
    }

    [Fact]
    public void A_source_readied_before_it_has_a_clip_plays_the_clip_it_is_given_later_in_its_one_voice()
    {
        using var host = Host();
        AudioSource source = SceneWithSource(host, "s", clip: null);
        host.Frame();
        // Reserving must make nothing audible: the source shows no voice and the system lists none
        // until there is a clip to play.
        source.Reserve(oneShots: 1);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Voice);
        Assert.Empty(host.Game.Audio.Voices);
        source.Play(); // no clip yet: nothing sounds
        host.Frame();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Game.Audio.Voices);

        // Kept across both rounds of the loop, to prove that the second clip sounds in the very
        // voice the first one used.
        AudioVoice? first = null;
        foreach (string name in new[] { "cry", "whimper" })
        {
            source.Clip = Level(0.5f, 0.3f, name);
            source.Play();
            Assert.True(source.IsPlaying);
            Assert.Equal(name, source.Voice!.Clip.Name);
            Assert.Equal(new[] { source.Voice }, host.Game.Audio.Voices);
            first ??= source.Voice;
            Assert.Same(first, source.Voice);
            host.Seconds(0.1);
            Assert.True(source.IsPlaying, $"{name} stopped early");
            Assert.InRange(source.Time, 0.08f, 0.12f);
            // 0.1 s and 0.25 s make 0.35 s, just past the 0.3 s clip.
            host.Seconds(0.25);
            Assert.False(source.IsPlaying, $"{name} went on past its end");
            Assert.Empty(host.Game.Audio.Voices);
        }
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    [InlineData("disable source")]
    public void A_source_stops_with_its_object(string how)
    {
        using var host = Host();
        AudioSource? source = null;
        SceneObject? parent = null;
        host.LoadScene("s", () =>
        {
            parent = new SceneObject("parent");
            var o = new SceneObject("speaker");
            o.SetParent(parent);
            source = o.AddComponent<AudioSource>();
            source.Clip = Level(0.5f, 5f);
            // A looping 5 s clip cannot end by itself within the test, so the silence at the end
            // comes from the chosen action.
            source.Loop = true;
            return new[] { parent };
        });
        host.Frames(2);
        // The one-shot gets a second voice beside the looping one, so the test also proves that
        // one-shots stop with their object.
        source!.PlayOneShot(Level(0.5f, 5f));
        Assert.True(source.IsPlaying, "play on awake");
        Assert.Equal(2, host.Game.Audio.Voices.Count);
        switch (how)
        {
            case "deactivate object": source.SceneObject.SetActive(false); break;
            case "deactivate parent": parent!.SetActive(false); break;
            case "destroy object": host.Game.Destroy(source.SceneObject); break;
            case "disable source": source.Enabled = false; break;
        }
        // The checks follow after a frame, as `Destroy` need not act at once. `DestroyNow`, used
        // in the template test, is checked without one.
        host.Frame();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Game.Audio.Voices);
    }

    [Fact]
    public void Reactivating_a_play_on_awake_source_plays_it_again_from_the_start()
    {
        using var host = Host();
        AudioSource source = SceneWithSource(host, "s", Level(0.5f, 5f), playOnAwake: true);
        host.Seconds(1);
        Assert.InRange(source.Time, 0.9f, 1.1f);
        source.SceneObject.SetActive(false);
        // No frame runs between switching off and on, so the restart must happen inside the calls
        // and the time is exactly 0.
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_spawned_copy_plays_on_awake_with_its_own_voices_while_the_template_stays_silent()
    {
        using var host = Host();
        SceneWithSource(host, "s", null);
        AudioClip bang = Level(0.5f, 1f);
        // `PlayOnAwake` is not set here, so the copies sounding straight after the spawn also
        // shows that it is on by default.
        var template = Wildpath.Runtime.Templates.Template.Build("Bang", root =>
        {
            AudioSource s = root.AddComponent<AudioSource>();
            s.Clip = bang;
            s.Volume = 0.7f;
        });
        SceneObject first = host.Game.Spawn(template);
        SceneObject second = host.Game.Spawn(template);
        Assert.Equal(2, host.Game.Audio.Voices.Count);
        Assert.All(host.Game.Audio.Voices, v => Assert.Same(bang, v.Clip));
        Assert.Equal(0.7f, second.GetComponent<AudioSource>()!.Volume);
        host.Game.DestroyNow(first);
        Assert.Single(host.Game.Audio.Voices);
        // The voice that is left must belong to the second copy: destroying one copy may not touch
        // the voices of another.
        Assert.Same(second.GetComponent<AudioSource>(), host.Game.Audio.Voices[0].Source);
        Assert.False(template.Prototype.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_pause_holds_it_and_time_seeks()
    {
        using var host = Host();
        AudioSource source = SceneWithSource(host, "s", Level(0.5f, 2f));
        // A time set before `Play` is where the clip starts: 1.5 s, then 1.7 s after 0.2 s of
        // playing. The paused second adds nothing, and another 0.2 s gives 1.9 s.
        source.Time = 1.5f;
        source.Play();
        Assert.Equal(1.5f, source.Time, 3);
        host.Seconds(0.2);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.Seconds(1);
        Assert.InRange(source.Time, 1.69f, 1.71f);
        source.UnPause();
        host.Seconds(0.2);
        Assert.InRange(source.Time, 1.89f, 1.91f);
        // The earlier seek to 1.5 s served one start only. Playing again begins at 0, in the same
        // single voice.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Single(host.Game.Audio.Voices);
    }

    [Fact]
    public void A_muted_source_is_silent_but_keeps_time()
    {
        using var host = Host(pulled: true);
        AudioSource source = SceneWithSource(host, "s", Level(0.5f, 1f));
        source.Mute = true;
        source.Play();
        Assert.All(Pull(host, 800), s => Assert.Equal(0f, s));
        // 800 frames are 0.1 s at the kit's rate, and the muted voice must have moved on by just
        // that much.
        Assert.Equal(0.1f, source.Time, 3);
        source.Mute = false;
        // These ten frames are thrown away, so the next check holds even if the gain takes a few
        // samples to come back.
        Pull(host, 10);
        Assert.Equal(0.5f, Pull(host, 10)[0], 4);
    }

    [Fact]
    public void Playing_an_inactive_source_is_ignored_with_a_log_line()
    {
        using var host = Host();
        AudioSource source = SceneWithSource(host, "s", Level(0.5f, 1f));
        source.SceneObject.SetActive(false);
        source.Play();
        source.PlayOneShot(Level(0.5f, 1f));
        Assert.Empty(host.Game.Audio.Voices);
        Assert.True(host.Log.Contains("Cannot Play on the audio source of 'speaker': it is not active"));
    }

    [Fact]
    public void The_oldest_effect_gives_way_when_too_many_play_but_music_does_not()
    {
        using var host = Host();
        AudioVoice music = host.Game.SoundBoard.PlayMusic(Level(0.1f, 10f))!;
        var first = host.Game.SoundBoard.PlaySound(Level(0.1f, 10f))!;
        // With the music and `first`, two more sounds are asked for than there are voices, so two
        // effects must give way. The music is the oldest of all and still has to survive.
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
        {
            host.Game.SoundBoard.PlaySound(Level(0.1f, 10f));
        }
        Assert.Equal(AudioSystem.MaxVoices, host.Game.Audio.Voices.Count);
        Assert.True(music.IsPlaying);
        Assert.True(first.IsFinished);
    }
    [Fact]
    public void A_source_sounds_again_with_its_ended_voices_from_the_start_of_the_new_clip()
    {
        using var host = Host();
        AudioSource source = SceneWithSource(host, "s", Level(0.5f, 0.25f, "main"));
        source.PlayOneShot(Level(0.5f, 0.25f, "first"), 0.3f);
        source.Play();
        // Voices are listed in the order they started, so the one-shot started before the main
        // clip is at index 0.
        AudioVoice firstShot = host.Game.Audio.Voices[0];
        AudioVoice main = source.Voice!;
        // While a one-shot sounds, the next gets a voice of its own: both are heard.
        source.PlayOneShot(Level(0.5f, 1f, "overlap"));
        Assert.Equal(3, host.Game.Audio.Voices.Count);

        host.Seconds(0.5); // the short sounds have ended; "overlap" still plays
        source.PlayOneShot(Level(0.5f, 1f, "second"), 0.8f);
        source.Play();
        Assert.Same(main, source.Voice);
        AudioVoice again = host.Game.Audio.Voices.Single(v => v.Clip.Name == "second");
        Assert.Same(firstShot, again);
        // The reused voice must carry nothing over from its first use: the volume is 0.8 and not
        // 0.3, and the time is back at 0.
        Assert.Equal((0.8f, 0d, false), (again.Volume, again.Time, again.IsFinished));
        // A voice that sounds again joins at the end of the list, behind "overlap", which never
        // stopped.
        Assert.Equal(new[] { "overlap", "second", "main" }, host.Game.Audio.Voices.Select(v => v.Clip.Name));

        // Stopped and played again: the same voices sound, each once in the mix.
        source.Stop();
        // `Stop` silences the one-shot "overlap" too, not only the main voice.
        Assert.Empty(host.Game.Audio.Voices);
        source.PlayOneShot(Level(0.5f, 1f, "third"));
        source.Play();
        Assert.Equal(new[] { "third", "main" }, host.Game.Audio.Voices.Select(v => v.Clip.Name));
        Assert.Same(main, source.Voice);
    }
}
