namespace Wildpath.Game.World.Events;

/// <summary>How an event begins.</summary>
public enum StartConditions
{
    /// <summary>The player faces it and presses the activate key ("e").</summary>
    KeyTrigger,
    /// <summary>The player walks into it.</summary>
    Collide,
    /// <summary>The player enters its trigger volume.</summary>
    TriggerEnter,
    /// <summary>It begins by itself on its first frame.</summary>
    AutoStart,
    /// <summary>Only a scene binding starts it (<see cref="EventActivator.StartEvent"/>).</summary>
    None,
}
