namespace Wildpath.Game.World.Events;

/// <summary>What one step of an event does.</summary>
public enum EventStep
{
    /// <summary>Shows the dialogue box and types a line; the player's key moves on.</summary>
    Dialogue,
    /// <summary>Moves and turns an object; moves on at once or when it arrives.</summary>
    MoveAndLook,
    /// <summary>Waits a number of seconds.</summary>
    Wait,
    /// <summary>Shows or hides an object.</summary>
    SetActive,
    /// <summary>Sets one of the world's condition variables.</summary>
    SetCondition,
    /// <summary>Tells the level an objective is done (talking to the elder).</summary>
    ReportObjective,
    /// <summary>Sends a message to an object (a chain link's "ActivateNext").</summary>
    SendMessage,
}
