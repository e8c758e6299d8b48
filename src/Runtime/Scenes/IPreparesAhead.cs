namespace Wildpath.Runtime.Scenes;

/// <summary>
/// A component with work it can do before its object joins the game, while an asynchronous load's
/// loading screen shows, so that its creation is short. Only components of objects that will be active
/// when the scene starts are asked, in the scene's order; a load at once never asks, so the component's
/// creation must come out the same either way. A component whose object is inactive then (a level root
/// the level switch turns off) is not asked, or no longer.
/// </summary>
public interface IPreparesAhead
{
    /// <summary>
    /// One share of the work, a few milliseconds at most. <paramref name="sceneBuilt"/>: every root of the
    /// scene is built and the references between them are in place.
    /// </summary>
    AheadStep PrepareStep(GameInstance game, bool sceneBuilt);
}

/// <summary>What a step of <see cref="IPreparesAhead"/> left.</summary>
public enum AheadStep
{
    /// <summary>Nothing more to do.</summary>
    Done,

    /// <summary>More steps to take, this frame if there is time.</summary>
    More,

    /// <summary>Waiting for work on another thread: asked again next frame.</summary>
    Waiting,
}
