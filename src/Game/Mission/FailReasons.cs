namespace Wildpath.Game.Mission;

/// <summary>What the failure panel tells the player when a level is lost, in the player's words.</summary>
public static class FailReasons
{
    public const string TimeUp = "Time ran out.";
    public const string Hurt = "You were hurt too badly.";
    public const string PetLost = "Your companion was lost.";
    public const string Caught = "You were caught.";
    public const string RivalFirst = "The rival got there first.";
    public const string Trap = "That way was a trap.";
    public const string ThinIce = "The thin ice broke under you.";
    public const string Dance = "Three missed steps: the dance is over.";
}
