/*
 * Sets the animal on level 1's moving log and follows both for sixty frames, comparing drawn
 * heights and not physics positions. The measure is the spread between the largest and smallest
 * gap, so a constant offset between the two does no harm.
 */
using Wildpath.Game.Mission;
using Wildpath.Game.World;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Play;

/// <summary>The animal riding level 1's moving log, as the window draws the two.</summary>
public class RidingTheLogTests
{
    [Fact]
    public void An_animal_riding_the_log_is_drawn_standing_on_it_in_every_frame()
    {
        using HeadlessHost host = LevelOne.Start(1f / 60f);
        LevelManager level = LevelOne.Level(host);
        SceneObject log = level.SceneObject.GetComponentsInChildren<UpDownObjectC>()[0].SceneObject;
        SceneObject animal = level.Player!;
        // Half the log's height plus 0.05 puts the animal just above its top, and the half second
        // lets it settle first.
        float top = log.Transform.LocalScale.Y / 2f;
        animal.Transform.Position = log.Transform.Position + new System.Numerics.Vector3(0f, top + 0.05f, 0f);
        host.Seconds(0.5);

        float lowest = float.MaxValue, highest = float.MinValue;
        float logFrom = log.Transform.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            float gap = host.Game.Rendering.DrawnPosition(animal.Transform).Y - host.Game.Rendering.DrawnPosition(log.Transform).Y;
            lowest = MathF.Min(lowest, gap);
            highest = MathF.Max(highest, gap);
        }

        // Without this check, a log that stood still would pass the next one.
        Assert.True(MathF.Abs(log.Transform.Position.Y - logFrom) > 0.5f, "the log did not carry the animal");
        Assert.True(highest - lowest < 0.01f, $"the drawn animal moves against the drawn log by {highest - lowest:F3} m");
    }
}
