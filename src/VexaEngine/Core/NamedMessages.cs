using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace VexaEngine;

/// <summary>
/// Delivers a named message to the components of one object. Receivers are resolved once per
/// (component type, method name) and bound to delegates; no reflection per call.
/// </summary>
internal static class NamedMessages
{
    internal sealed record Receiver(Type? ParameterType, Action<Component, object?> Invoke);

    static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();
    static readonly ConcurrentDictionary<Type, TypeTable> Tables = new();

    /// <summary>The receivers of one component type by message name; each component holds its type's table.</summary>
    internal sealed class TypeTable(Type type)
    {
        readonly ConcurrentDictionary<string, Receiver[]> byName = new(StringComparer.Ordinal);
        // One reference swap, so a reader never sees one message's name with another's receivers.
        sealed record Last(string Name, Receiver[] Receivers);
        Last last = new("", Array.Empty<Receiver>());

        public Receiver[] Lookup(string method)
        {
            var l = last;
            if (ReferenceEquals(l.Name, method)) return l.Receivers;
            var r = byName.GetOrAdd(method, m => Cache.GetOrAdd((type, m), Resolve));
            last = new Last(method, r);
            return r;
        }
    }

    internal static TypeTable TableFor(Type t) => Tables.GetOrAdd(t, static x => new TypeTable(x));

    public static bool HasReceiver(SceneObject target, string method)
    {
        foreach (var c in target.ComponentList)
            if (!c.Destroyed && (c.Messages ??= TableFor(c.GetType())).Lookup(method).Length > 0) return true;
        return false;
    }

    public static void Deliver(SceneObject target, string method, object? arg)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed) continue;
            var receivers = (c.Messages ??= TableFor(c.GetType())).Lookup(method);
            if (receivers.Length == 0) continue;
            var r = Pick(receivers, arg);
            if (r is null)
            {
                Log.Warning($"{c.GetType().Name}.{method} on '{target.Name}' does not take a {arg?.GetType().Name ?? "null"} argument");
                continue;
            }
            try { r.Invoke(c, arg); }
            catch (Exception e) { Log.Exception(e, $"message \"{method}\" to {c.GetType().Name} on '{target.Name}'"); }
            if (target.Destroyed) return;
        }
    }

    static Receiver? Pick(Receiver[] receivers, object? arg)
    {
        Receiver? none = null;
        foreach (var r in receivers)
        {
            if (r.ParameterType is null) { none ??= r; continue; }
            if (arg is null ? !r.ParameterType.IsValueType || Nullable.GetUnderlyingType(r.ParameterType) != null
                            : r.ParameterType.IsInstanceOfType(arg))
                return r;
        }
        // A method without a parameter accepts any message of its name; the argument is dropped.
        return none;
    }

    static Receiver[] Resolve((Type type, string name) key)
    {
        var found = new List<Receiver>();
        foreach (var m in key.type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != key.name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].IsOut))) continue;
            found.Add(new Receiver(ps.Length == 0 ? null : ps[0].ParameterType, Compile(m, ps)));
        }
        // Most specific parameter first, so a string argument prefers string over object.
        found.Sort((a, b) => Depth(b.ParameterType) - Depth(a.ParameterType));
        return found.ToArray();
    }

    static int Depth(Type? t) { int d = 0; for (; t != null; t = t.BaseType) d++; return d; }

    // An open delegate over the method, wrapped once: no expression compiler (its first use costs a
    // launch 10 ms on the first message). Shapes a delegate cannot take (pointers, by-ref-like values)
    // are compiled from an expression as before.
    static Action<Component, object?> Compile(MethodInfo m, ParameterInfo[] ps)
    {
        var target = m.DeclaringType!;
        if (!target.IsValueType && m.ReturnType is { IsPointer: false, IsByRefLike: false, IsByRef: false }
            && (ps.Length == 0 || ps[0].ParameterType is { IsPointer: false, IsByRefLike: false }))
        {
            bool returns = m.ReturnType != typeof(void);
            var binder = (ps.Length, returns) switch
            {
                (0, false) => BindAction0.MakeGenericMethod(target),
                (0, true) => BindFunc0.MakeGenericMethod(target, m.ReturnType),
                (_, false) => BindAction1.MakeGenericMethod(target, ps[0].ParameterType),
                (_, true) => BindFunc1.MakeGenericMethod(target, ps[0].ParameterType, m.ReturnType),
            };
            return (Action<Component, object?>)binder.Invoke(null, [m])!;
        }
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var self = Expression.Convert(c, target);
        Expression call = ps.Length == 0
            ? Expression.Call(self, m)
            : Expression.Call(self, m, Expression.Convert(a, ps[0].ParameterType));
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    }

    static readonly MethodInfo BindAction0 = Binder(nameof(Action0)), BindFunc0 = Binder(nameof(Func0)),
        BindAction1 = Binder(nameof(Action1)), BindFunc1 = Binder(nameof(Func1));

    static MethodInfo Binder(string name) => typeof(NamedMessages).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    static Action<Component, object?> Action0<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return (c, _) => d((T)(object)c);
    }

    static Action<Component, object?> Func0<T, R>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, R>>();
        return (c, _) => d((T)(object)c);
    }

    static Action<Component, object?> Action1<T, A>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, A>>();
        return (c, a) => d((T)(object)c, (A)a!);
    }

    static Action<Component, object?> Func1<T, A, R>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, A, R>>();
        return (c, a) => d((T)(object)c, (A)a!);
    }
}
