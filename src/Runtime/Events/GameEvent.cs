using System.Reflection;
using Wildpath.Runtime.Messaging;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Events;

/// <summary>
/// One call that a scene binds to an event: an operation of a component or of an object
/// (SetActive), with a literal argument or the event's own value.
/// </summary>
public sealed class EventBinding
{
    public EventBinding(object target, string operation, bool hasArgument = false, object? argument = null)
    {
        if (target is not Component and not SceneObject)
        {
            throw new ArgumentException("An event calls a component or an object.", nameof(target));
        }
        Target = target;
        Operation = operation;
        HasArgument = hasArgument;
        Argument = argument;
    }

    public object Target { get; }
    public string Operation { get; }
    public bool HasArgument { get; }
    public object? Argument { get; }

    internal EventBinding Retarget(object target) => new(target, Operation, HasArgument, Argument);

    internal void Invoke(object? eventValue, bool eventHasValue)
    {
        object? argument = HasArgument ? Argument : eventHasValue ? eventValue : MessageDispatch.NoArgument;
        switch (Target)
        {
            case SceneObject o when !o.IsDestroyed:
                InvokeOnObject(o, argument);
                break;
            case Component c when !c.IsDestroyed:
                MethodInfo? m = MessageDispatch.Pick(c.GetType(), Operation, argument);
                if (m == null)
                {
                    c.SceneObjectOrNull?.Game?.Log.Warn($"Event target {c.GetType().Name} has no operation '{Operation}'");
                    return;
                }
                MessageDispatch.Call(c, m, argument);
                break;
        }
    }

    private void InvokeOnObject(SceneObject o, object? argument)
    {
        switch (Operation)
        {
            case "SetActive" when argument is bool b:
                o.SetActive(b);
                break;
            case "SendMessage" when argument is string s:
                o.SendMessage(s);
                break;
            default:
                o.Game?.Log.Warn($"Event target '{o.Name}' has no operation '{Operation}'");
                break;
        }
    }

    public static IReadOnlyList<string> ObjectOperations { get; } = new[] { "SetActive", "SendMessage" };
}

/// <summary>Shared by events with and without a value: scene bindings plus listeners added in code.</summary>
public abstract class GameEventBase
{
    public List<EventBinding> Bindings { get; } = new();

    /// <summary>A copy for a spawned object, with each binding's target mapped to its copy.</summary>
    internal GameEventBase CopyRetargeted(Func<object, object> map)
    {
        var copy = (GameEventBase)Activator.CreateInstance(GetType())!;
        foreach (EventBinding b in Bindings)
        {
            copy.Bindings.Add(b.Retarget(map(b.Target)));
        }
        return copy;
    }

    protected void InvokeBindings(object? value, bool hasValue)
    {
        // A binding may destroy or re-bind things; walk a stable count.
        int count = Bindings.Count;
        for (int i = 0; i < count && i < Bindings.Count; i++)
        {
            Bindings[i].Invoke(value, hasValue);
        }
    }
}

/// <summary>An event without a value, such as a button click.</summary>
public sealed class GameEvent : GameEventBase
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added in code; the scene's bindings stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count + Bindings.Count;

    public void Invoke()
    {
        InvokeBindings(null, false);
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }
}

/// <summary>An event with a value, such as a slider's new value.</summary>
public sealed class GameEvent<T> : GameEventBase
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count + Bindings.Count;

    public void Invoke(T value)
    {
        InvokeBindings(value, true);
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            _listeners[i](value);
        }
    }
}
