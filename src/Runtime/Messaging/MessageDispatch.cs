/*
 * Finds component methods by name through reflection and calls them. Both Send overloads walk an
 * object's components, choose at most one method on each with Pick or PickFor, and pass over
 * components that have none. The struct overload first tries a typed delegate and otherwise falls
 * back to Call, which converts the argument and invokes by reflection. Method lists, parameter
 * arrays and delegates sit in static caches that fill on first use and are not emptied.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Messaging;

/// <summary>
/// Calls operations by name: messages to every component of an object, and the
/// delayed calls and event bindings that name one operation of one component.
/// </summary>
internal static class MessageDispatch
{
    /// <summary>
    /// Compared by reference. Null is a real argument that an operation may receive, so "none
    /// given" needs its own object.
    /// </summary>
    internal static readonly object NoArgument = new();


    internal static void Send(SceneObject target, string operation, object? argument)
    {
        if (!target.ActiveInHierarchy || target.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = target.Components;
        int count = components.Count;
        // The count is taken before the loop, so components appended by a called operation do not
        // get this message; the second test keeps the index in range if a call shrinks the list.
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            MethodInfo? m = Pick(c.GetType(), operation, argument);
            if (m != null)
            {
                Call(c, m, argument);
            }
        }
    }

    /// <summary>As <see cref="Send(SceneObject, string, object?)"/>, boxing the value only for an object that has the operation.</summary>
    internal static void Send<T>(SceneObject target, string operation, T argument) where T : struct
    {
        if (!target.ActiveInHierarchy || target.IsDestroyed)
        {
            return;
        }
        object? boxed = null;
        IReadOnlyList<Component> components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            // Tests for the name first, so a component without the operation costs only a cached
            // look-up.
            if (c.IsDestroyed || Methods(c.GetType(), operation).Length == 0)
            {
                continue;
            }
            MethodInfo? m = PickFor(c.GetType(), operation, typeof(T));
            if (m == null)
            {
                continue;
            }
            // The usual case, an operation taking exactly this type: called through a typed delegate, no box.
            if (Parameters(m).Length == 1 && s_structCalls.GetOrAdd(m, s_makeStructCall) is { } typed && typed.TryCall(c, argument))
            {
                continue;
            }
            // Reached when the types differ, such as an int sent to a float parameter. The box is
            // made once and reused for the remaining components.
            boxed ??= argument;
            Call(c, m, boxed);
        }
    }

    /// <summary>What <see cref="Pick"/> would choose for a value of this (non-null) type, without the value.</summary>
    private static MethodInfo? PickFor(Type type, string operation, Type argumentType)
    {
        // Must keep the same order and rules as Pick, or the two Send overloads would choose
        // different methods. The first one-parameter method that accepts the type wins; a
        // parameterless one is the fallback, and the value is then dropped.
        MethodInfo? noParameters = null;
        foreach (MethodInfo m in Methods(type, operation))
        {
            ParameterInfo[] ps = Parameters(m);
            if (ps.Length == 0)
            {
                noParameters ??= m;
            }
            else if (ps.Length == 1 && (ps[0].ParameterType.IsAssignableFrom(argumentType) || (IsNumber(ps[0].ParameterType) && IsNumber(argumentType))))
            {
                return m;
            }
        }
        return noParameters;
    }

    /// <summary>A method's parameters, kept: asking the method for them makes a new array each time.</summary>
    private static ParameterInfo[] Parameters(MethodInfo m) => s_parameters.GetOrAdd(m, static method => method.GetParameters());

    /// <summary>
    /// The cached arrays are shared by all callers and must not be modified.
    /// </summary>
    private static readonly ConcurrentDictionary<MethodInfo, ParameterInfo[]> s_parameters = new();
    /// <summary>
    /// A null value is kept too, marking a method that has to go through Call, so the delegate is
    /// not attempted again.
    /// </summary>
    private static readonly ConcurrentDictionary<MethodInfo, StructCall?> s_structCalls = new();
    private static readonly Func<MethodInfo, StructCall?> s_makeStructCall = StructCall.For;

    /// <summary>An operation of one value-type parameter as a typed delegate, made once per method.</summary>
    private abstract class StructCall
    {
        /// <summary>
        /// Returns false without calling anything when T is not exactly the parameter's type.
        /// </summary>
        public abstract bool TryCall<T>(Component target, T argument) where T : struct;

        /// <summary>
        /// Expects a method with exactly one parameter, which Send checks first. Null means no
        /// typed delegate can be made: a nullable parameter cannot fill the struct type argument,
        /// and a method returning a value is kept off the Action route.
        /// </summary>
        public static StructCall? For(MethodInfo m)
        {
            Type parameter = m.GetParameters()[0].ParameterType;
            if (!parameter.IsValueType || parameter.IsByRef || Nullable.GetUnderlyingType(parameter) != null
                || m.DeclaringType is not { IsClass: true, ContainsGenericParameters: false } declaring || m.ReturnType != typeof(void))
            {
                return null;
            }
            try
            {
                Type made = typeof(StructCall<,>).MakeGenericType(declaring, parameter);
                return (StructCall?)Activator.CreateInstance(made, m);
            }
            catch (ArgumentException)
            {
                return null;
            }
        }
    }

    private sealed class StructCall<TTarget, TArg> : StructCall where TTarget : class where TArg : struct
    {
        private readonly Action<TTarget, TArg> _call;

        /// <summary>
        /// The delegate is not bound to an instance; the target is its first argument, so one
        /// delegate serves every component that has the method.
        /// </summary>
        public StructCall(MethodInfo m) => _call = m.CreateDelegate<Action<TTarget, TArg>>();

        public override bool TryCall<T>(Component target, T argument)
        {
            // This exact match is what makes the reinterpretation below valid: T and TArg are then
            // the same type, so the bits are read unchanged.
            if (typeof(T) != typeof(TArg))
            {
                return false;
            }
            _call((TTarget)(object)target, Unsafe.As<T, TArg>(ref argument));
            return true;
        }
    }

    /// <summary>The instance operation that fits the argument, declared by the component's own classes.</summary>
    internal static MethodInfo? Pick(Type type, string operation, object? argument)
    {
        // Candidates run from the most derived class to its bases, so a fitting method in a
        // derived class is met first.
        MethodInfo[] candidates = Methods(type, operation);
        MethodInfo? noParameters = null;
        foreach (MethodInfo m in candidates)
        {
            ParameterInfo[] ps = Parameters(m);
            if (ps.Length == 0)
            {
                noParameters ??= m;
            }
            else if (ps.Length == 1 && argument != NoArgument && Fits(ps[0].ParameterType, argument))
            {
                return m;
            }
            else if (ps.Length == 1 && argument == NoArgument && ps[0].HasDefaultValue)
            {
                // A parameter with a default value counts as parameterless when no argument was
                // given; Call fills in the default.
                noParameters ??= m;
            }
        }
        return noParameters;
    }

    /// <summary>
    /// An unknown name gives an empty array, not null.
    /// </summary>
    internal static MethodInfo[] Methods(Type type, string operation) =>
        s_operations.GetOrAdd(type, s_findOperations).TryGetValue(operation, out MethodInfo[]? found) ? found : [];

    // Every operation of a component type, found once on its first message: a message the type has
    // not had before (a first fall, late in a level) then costs a look-up, not a search that allocates.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> s_operations = new();
    private static readonly Func<Type, Dictionary<string, MethodInfo[]>> s_findOperations = FindOperations;

    private static Dictionary<string, MethodInfo[]> FindOperations(Type type)
    {
        var found = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        // The walk stops before Component, so methods declared there cannot be called by name.
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            // Each level is asked for its own methods because reflection on a derived type leaves
            // out the private methods of its bases.
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition || m.GetParameters().Length > 1)
                {
                    continue;
                }
                if (!found.TryGetValue(m.Name, out List<MethodInfo>? same))
                {
                    found[m.Name] = same = new List<MethodInfo>();
                }
                // An override and the method it overrides share a base definition. The derived one
                // is met first and kept, so the operation is listed once.
                if (!same.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    same.Add(m);
                }
            }
        }
        var operations = new Dictionary<string, MethodInfo[]>(found.Count, StringComparer.Ordinal);
        foreach ((string name, List<MethodInfo> methods) in found)
        {
            operations[name] = methods.ToArray();
        }
        return operations;
    }

    /// <summary>
    /// Expects a method chosen by Pick or PickFor. For a parameterless method args stays null and
    /// the argument is ignored.
    /// </summary>
    internal static void Call(object target, MethodInfo m, object? argument)
    {
        ParameterInfo[] ps = Parameters(m);
        object?[]? args = null;
        if (ps.Length == 1)
        {
            args = new[] { argument == NoArgument ? ps[0].DefaultValue : Convert(ps[0].ParameterType, argument) };
        }
        try
        {
            m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the operation's own exception with its stack trace, so callers see the same
            // exception type as from a typed delegate.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>
    /// Null fits reference and nullable parameters only. Any two types accepted by IsNumber fit
    /// each other, even when converting loses digits.
    /// </summary>
    private static bool Fits(Type parameterType, object? argument)
    {
        if (argument == null)
        {
            return !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) != null;
        }
        if (parameterType.IsInstanceOfType(argument))
        {
            return true;
        }
        return IsNumber(parameterType) && IsNumber(argument.GetType());
    }

    private static object? Convert(Type parameterType, object? argument)
    {
        if (argument == null || parameterType.IsInstanceOfType(argument))
        {
            return argument;
        }
        // Halves round to the even number, so 2.5f becomes 2 for an int parameter; a value out of
        // range, such as 300 for a byte, throws OverflowException.
        return System.Convert.ChangeType(argument, parameterType, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Types not listed, such as uint or decimal, get no conversion and must match the parameter as
    /// they are.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);
}
