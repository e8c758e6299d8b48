namespace Wildpath.Desktop.Tests.Rendering;

/// <summary>A test that needs a display: skipped (not failed) where there is none, as on a bare build machine.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowRun.HasDisplay)
        {
            Skip = "No display (DISPLAY is not set); run under xvfb-run to draw.";
        }
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!WindowRun.HasDisplay)
        {
            Skip = "No display (DISPLAY is not set); run under xvfb-run to draw.";
        }
    }
}
