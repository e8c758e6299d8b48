namespace Wildpath.Desktop.Tests.Rendering;

public class SceneRenderTests
{
    [DisplayFact]
    public void The_demo_scene_draws_a_lit_world_with_the_marker_on_the_cameras_right()
    {
        using WindowRun run = WindowRun.Start("--scene", "Demo", "--screenshot", "{dir}/demo.png", "--frames", "20");
        Assert.Equal(0, run.ExitCode);
        Picture p = Picture.Load(run.PathOf("demo.png"));
        p.AssertHasContent("The demo scene");
        // Sky above, ground below: the top row is bluish, the bottom row greenish.
        Assert.True(p[p.Width / 2, 2].B > p[p.Width / 2, 2].G, "no sky at the top");
        Assert.True(p[p.Width / 2, p.Height - 3].G > p[p.Width / 2, p.Height - 3].B, "no ground at the bottom");
        // The marker stands at +X, the camera looks along +Z: it must be drawn right of centre, not mirrored.
        double? markerX = p.MeanX(c => c.R > 240 && c.G < 30 && c.B < 30);
        Assert.NotNull(markerX);
        Assert.True(markerX > p.Width * 0.55, $"the marker is drawn at x = {markerX:F0}, not on the right");
        // The interface over it: the minimap image (a camera's texture) top right, the panel's text top left.
        Assert.True(p.Region(1060, 30, 190, 190).DistinctColours() > 40, "the minimap shows nothing");
        Assert.True(p.Region(30, 30, 360, 130).Count(c => c.R > 200 && c.G > 200 && c.B > 200) > 200, "the panel shows no text");
    }

    [DisplayFact]
    public void The_picture_scales_with_the_window()
    {
        using WindowRun run = WindowRun.Start("--scene", "Demo", "--windowed", "640x480", "--screenshot", "{dir}/small.png", "--frames", "30");
        Assert.Equal(0, run.ExitCode);
        Picture p = Picture.Load(run.PathOf("small.png"));
        Assert.Equal((640, 480), (p.Width, p.Height));
        p.AssertHasContent("The demo scene in a small window");
        Assert.True(p.MeanX(c => c.R > 240 && c.G < 30 && c.B < 30) > p.Width * 0.55);
    }
}
