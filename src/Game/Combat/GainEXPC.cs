using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>Experience for the player, given once when this object comes into the level (a fallen monster's body carries it).</summary>
public class GainEXPC : Component
{
    public int expGain = 10;
    public SceneObject? player;

    protected override void BeforeFirstFrame()
    {
        player = Game.FindWithTag(Tags.Player);
        player?.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
