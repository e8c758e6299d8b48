/*
 * Checks the captions that stand in for sounds: the arrow's direction, which sounds get a line,
 * how long lines stay, and that repeats allocate nothing. One test calls the arrow calculation
 * directly; the others play sounds in a running level and read both the list of shown captions and
 * the text on the canvas. Captions start switched off, so tests that expect lines must turn them
 * on in the player settings first.
 */
using System.Numerics;
using Wildpath.Game.Assets.Sounds;
using Wildpath.Game.Audio;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

public class SoundCaptionTests
{
    private static SoundCaptions CaptionsOf(HeadlessHost host) =>
        host.Game.FindByPath("Level 1/CaptionsCanvas")!.GetComponent<SoundCaptions>()!;

    [Theory]
    [InlineData(0f, 10f, "\u2191")]     // ahead
    [InlineData(10f, 0f, "\u2192")]     // right
    [InlineData(-10f, 0f, "\u2190")]    // left
    [InlineData(0f, -10f, "\u2193")]    // behind
    [InlineData(-7f, -7f, "\u2199")]    // behind, to the left
    [InlineData(7f, 7f, "\u2197")]      // ahead, to the right
    [InlineData(0f, 0f, SoundCaptions.NoDirection)]
    public void The_arrow_is_the_way_the_sound_came_from_seen_by_the_camera(float x, float z, string arrow)
    {
        // A camera looking along +Z with +X on its right, then the same turned round to look along -X.
        Assert.Equal(arrow, SoundCaptions.ArrowFor(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, new Vector3(x, 3f, z)));
        // The offset is turned along with the camera: z stays the distance ahead, now along -X,
        // and x the distance to the right, now along +Z. For x 10 and z 0 the sound is at (0, 0,
        // 10), still on the right. The height differs between the two calls and must not change
        // the arrow.
        Assert.Equal(arrow, SoundCaptions.ArrowFor(Vector3.Zero, -Vector3.UnitX, Vector3.UnitZ, new Vector3(-z, 0f, x)));
    }

    [Fact]
    public void Captions_are_off_until_chosen_then_the_objective_chime_and_a_growl_behind_get_their_lines_which_fade()
    {
        using HeadlessHost host = LevelOne.Start(1f / 30f);
        SoundCaptions captions = CaptionsOf(host);
        LevelManager level = LevelOne.Level(host);
        var play = new OnFootPlayer(host, level);

        // Off by default: the first objective's chime has no line.
        play.PlayUntil(() => level.ObjectiveCompleted == 1, 60);
        Assert.Empty(captions.Shown);

        PlayerSettings.Of(host.Game).SetCaptions(true);
        play.PlayUntil(() => level.ObjectiveCompleted == 2, 60);
        play.Stop();
        Assert.Equal(SoundCaptions.NoDirection + " Checkpoint chime", captions.Shown.First());
        Text line = captions.Lines[0]!;
        Assert.True(line.SceneObject.ActiveInHierarchy);
        Assert.Equal(captions.Shown.First(), line.Value);

        // A boar growls behind the camera.
        Transform view = host.Game.FindWithTag(Tags.MainCamera)!.Transform;
        // The view direction is flattened first, so a camera tilted downwards does not put the
        // boar underground or overhead.
        Vector3 behind = view.Position - OnFootPlayer.Flat(view.Forward) * 6f;
        SceneObject boar = host.Game.Spawn(host.Game.Content.GetTemplate("Boar"), behind, Quaternion.Identity);
        boar.GetComponent<AudioSource>()!.PlayOneShot(GeneratedSounds.Growl());
        host.Frame();
        // The newest caption comes first, so the growl pushes the chime to second place.
        Assert.Equal(["\u2193 Growl", SoundCaptions.NoDirection + " Checkpoint chime"], captions.Shown.Take(2));
        Assert.Equal("\u2193 Growl", captions.Lines[0]!.Value);

        // Steps and bites have none; after a few seconds the lines go.
        int count = captions.Shown.Count();
        boar.GetComponent<AudioSource>()!.PlayOneShot(GeneratedSounds.Footstep());
        host.Frame();
        Assert.Equal(count, captions.Shown.Count());
        host.Seconds(SoundCaptions.DefaultSeconds + 0.2);
        Assert.Empty(captions.Shown);
        Assert.False(captions.Lines[0]!.SceneObject.Parent!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sounds_heard_again_make_no_garbage_with_captions_off_or_on(bool captionsOn)
    {
        using HeadlessHost host = LevelOne.Start(1f / 30f);
        PlayerSettings.Of(host.Game).SetCaptions(captionsOn);
        SoundCaptions captions = CaptionsOf(host);
        Transform view = host.Game.FindWithTag(Tags.MainCamera)!.Transform;
        SceneObject boar = host.Game.Spawn(host.Game.Content.GetTemplate("Boar"), view.Position + view.Forward * 6f, Quaternion.Identity);
        AudioSource voice = boar.GetComponent<AudioSource>()!;
        // One clip is made beforehand and reused, so that generating sound data does not count in
        // the measurement.
        AudioClip growl = GeneratedSounds.Growl();
        // Once for the first line, its voice and its text.
        voice.PlayOneShot(growl);
        voice.Stop();
        voice.PlayOneShot(growl);

        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            voice.Stop();
            voice.PlayOneShot(growl);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Read only after the measurement, because ToArray allocates. The growl was played 52
        // times yet has a single line, so a repeat renews its line and does not add another.
        Assert.Equal(captionsOn ? ["\u2191 Growl"] : [], captions.Shown.ToArray());
        Assert.Equal(0, allocated);
    }
}
