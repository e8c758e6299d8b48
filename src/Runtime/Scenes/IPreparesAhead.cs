namespace Wildpath.Runtime.Scenes;

/// <summary>
/// A component with work it can do before its object joins the game, while an asynchronous load's
/// loading screen shows, so that its creation is short. Only components of objects that will be active
/// when the scene starts are asked, in the scene's order; a load at once never asks, so the component's
/// creation must come out the same either way.
/// </summary>
public interface IPreparesAhead
{
    /// <summary>One share of the work, a few milliseconds at most; false once nothing is left.</summary>
    bool PrepareStep(GameInstance game);
}
