namespace Wildpath.Runtime;

/// <summary>
/// A service that takes part in every frame (input, physics, UI, tweens, audio ...). Every system is made
/// with its game (<see cref="GameInstance.Systems"/>) and runs in ascending <see cref="Order"/> in each
/// phase it overrides.
/// </summary>
public abstract class GameSystem
{
    private GameInstance? _game;

    public GameInstance Game => _game ?? throw new InvalidOperationException("The system is not attached to a game.");

    /// <summary>Its place in the schedule, one of <see cref="SystemOrder"/>; lower runs first within each phase.</summary>
    public abstract int Order { get; }

    internal void Attach(GameInstance game)
    {
        _game = game;
        Attached();
    }

    protected virtual void Attached() { }

    /// <summary>After the clock advanced and new components ran their first-frame hook; input and UI events.</summary>
    protected internal virtual void BeforeFrame() { }

    /// <summary>Each fixed step, after the components' physics hooks.</summary>
    protected internal virtual void FixedStep(float delta) { }

    /// <summary>After per-frame hooks, routines and delayed calls; before the late hooks (animators, tweens).</summary>
    protected internal virtual void AfterTick() { }

    /// <summary>After the late hooks (cameras): GUI recording, sound, layout.</summary>
    protected internal virtual void AfterLateTick() { }

    /// <summary>After destruction and any scene change, as the last thing in the frame.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>A new scene has replaced the old one.</summary>
    protected internal virtual void SceneChanged(string sceneName) { }

    /// <summary>The game instance is being disposed.</summary>
    protected internal virtual void Shutdown() { }
}
