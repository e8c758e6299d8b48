/*
 * Checks the path from a scene file to a sounding source: a clip registered under a kind and a
 * name is found by a `clip:Name` text, set on the component and played when the scene loads. A
 * misspelled clip name must instead leave the running scene in place and be named in the log.
 */
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Tests.Content;

namespace Wildpath.Runtime.Tests.Audio;

public class SoundContentTests
{
    [Fact]
    public void A_scene_file_names_registered_clips_and_its_source_plays_them()
    {
        using var folder = new ContentFolder();
        folder.Scene("Cave", """
            { "objects": [
              { "name": "Wolf", "components": [ { "type": "AudioSource", "fields": {
                  "Clip": "clip:Howl", "Volume": 0.5, "Loop": true, "SpatialBlend": 1 } } ] },
              { "name": "Camera", "components": [ { "type": "AudioListener" } ] },
            ] }
            """).Scene("Typo", """
            { "objects": [ { "name": "Wolf", "components": [ { "type": "AudioSource", "fields": { "Clip": "clip:Howll" } } ] } ] }
            """);
        var host = folder.Host();
        AudioClip howl = AudioTestKit.Level(0.5f, 1f, "Howl");
        // The clip must be registered before the scene loads, because the name in the file is
        // looked up during the load.
        host.Game.Assets.Register("clip", "Howl", howl);
        host.LoadScene("Cave");
        AudioSource wolf = host.Game.FindByPath("Wolf")!.GetComponent<AudioSource>()!;
        Assert.Same(howl, wolf.Clip);
        Assert.True(wolf.IsPlaying);
        Assert.NotNull(host.Game.Audio.Listener);

        host.Game.Scenes.Load("Typo");
        host.Frame();
        Assert.Equal("Cave", host.Game.Scenes.ActiveSceneName);
        Assert.Contains(host.Log.Lines, l => l.Contains("clip:Howll", StringComparison.Ordinal));
    }
}
