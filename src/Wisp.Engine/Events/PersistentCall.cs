/*
 * Turns a method named in data into a ready delegate, so that raising an event needs no method
 * lookup. Bind searches the target's public methods and builds either a parameterless action, with
 * any constant already captured, or a typed delegate that receives the event's value. GameEvent
 * and GameEvent<T> then call the matching Invoke, which does nothing once the target is no longer
 * alive.
 */
using System.Reflection;
using Wisp.Engine.Core;

namespace Wisp.Engine.Events;

/// <summary>
/// A listener wired in data: a method on a target node or component, called with no argument, one
/// constant argument, or the event's own argument.
/// </summary>
public sealed class PersistentCall
{
    /// <summary>
    /// Bind sets exactly one of these two: this for no argument or a constant, _dynamic for the
    /// event's own value.
    /// </summary>
    private readonly Action? _call;
    private readonly Delegate? _dynamic;

    private PersistentCall(EngineObject target, MethodInfo method, Action? call, Delegate? dynamic, object? argument)
    {
        Target = target;
        Method = method;
        _call = call;
        _dynamic = dynamic;
        Argument = argument;
    }

    public EngineObject Target { get; }
    public MethodInfo Method { get; }
    /// <summary>
    /// The constant after conversion to the parameter type; also null for listeners without a
    /// constant.
    /// </summary>
    public object? Argument { get; }

    /// <summary>True when the method takes the event's argument rather than a constant.</summary>
    public bool IsDynamic => _dynamic is not null;

    internal void Invoke<T>(T value)
    {
        if (!EngineObject.Alive(Target)) return;
        // A parameterless or constant listener ignores the value and runs through _call.
        if (_dynamic is Action<T> d) d(value);
        else _call?.Invoke();
    }

    internal void Invoke()
    {
        if (!EngineObject.Alive(Target)) return;
        _call?.Invoke();
    }

    /// <summary>
    /// Binds a method by name on a target. <paramref name="hasArgument"/> says a constant was given;
    /// <paramref name="dynamicType"/> is the event's argument type for pass-through listeners.
    /// Returns null with a reason when no fitting method exists.
    /// </summary>
    public static PersistentCall? Bind(EngineObject target, string methodName, bool hasArgument, object? argument, Type? dynamicType, out string? error)
    {
        error = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var candidates = target.GetType().GetMethods(flags);
        // The first fit in reflection order wins, so with overloads that all fit, the choice
        // depends on that order.
        foreach (var m in candidates)
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            // A given constant rules out parameterless overloads, even when that constant is null.
            if (!hasArgument && ps.Length == 0)
                return new PersistentCall(target, m, (Action)Delegate.CreateDelegate(typeof(Action), target, m, true)!, null, null);
            if (ps.Length != 1) continue;
            var pType = ps[0].ParameterType;
            if (hasArgument)
            {
                if (!TryConvert(argument, pType, out var converted)) continue;
                // The parameter type is known only at run time, so the generic helper is closed
                // over it here, once per binding.
                var bind = typeof(PersistentCall).GetMethod(nameof(BindConstant), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(pType);
                var action = (Action)bind.Invoke(null, new[] { target, m, converted })!;
                return new PersistentCall(target, m, action, null, converted);
            }
            // The type must match exactly; a parameter of a base type of the event's argument is
            // not bound.
            if (dynamicType is not null && pType == dynamicType)
            {
                var del = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(pType), target, m, true)!;
                return new PersistentCall(target, m, null, del, null);
            }
        }
        error = hasArgument
            ? $"no public method {target.GetType().Name}.{methodName} taking a {DescribeArg(argument)}"
            : dynamicType is not null
                ? $"no public method {target.GetType().Name}.{methodName} taking nothing or a {dynamicType.Name}"
                : $"no public method {target.GetType().Name}.{methodName} taking nothing";
        return null;
    }

    private static string DescribeArg(object? a) => a is null ? "reference" : a.GetType().Name;

    private static Action BindConstant<TArg>(EngineObject target, MethodInfo m, TArg value)
    {
        var d = (Action<TArg>)Delegate.CreateDelegate(typeof(Action<TArg>), target, m, true)!;
        // Captures the value already unboxed, so each call passes it straight to the typed
        // delegate.
        return () => d(value);
    }

    private static bool TryConvert(object? value, Type to, out object? converted)
    {
        converted = value;
        // Null fits reference types only; Nullable<T> counts as a value type and is refused.
        if (value is null) return !to.IsValueType;
        var from = value.GetType();
        if (to.IsAssignableFrom(from)) return true;
        // Enum names are case-sensitive.
        if (to.IsEnum && value is string s && Enum.TryParse(to, s, false, out var e)) { converted = e; return true; }
        if (to.IsEnum && value is long l) { converted = Enum.ToObject(to, l); return true; }
        if (value is double or long or int)
        {
            double d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            if (to == typeof(float)) { converted = (float)d; return true; }
            if (to == typeof(double)) { converted = d; return true; }
            // Whole numbers only: a long 3 becomes the int 3, while a double 3.0 is refused and
            // Bind tries the next overload.
            if (to == typeof(int) && Math.Abs(d - Math.Round(d)) < 1e-9 && value is not double) { converted = (int)d; return true; }
        }
        return false;
    }
}
