using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Clearway.Engine.Scenes;

/// <summary>Named methods reached by delayed calls and tasks, bound once per type and name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Given the runtime's default comparer for the keys, so it is made with the cache: the runtime makes it at the
    // first lookup that finds its key, which was the first call by name in play.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Calls = new(EqualityComparer<(Type, string)>.Default);
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>> Routines = new(EqualityComparer<(Type, string)>.Default);

    public static Action<Component> Call(Type type, string name) => Calls.GetOrAdd((type, name), static key =>
    {
        var method = Find(key.Item1, key.Item2)
            ?? throw new MissingMethodException($"{key.Item1.Name} has no parameterless method \"{key.Item2}\" to call later");
        // A delegate bound to the method itself: calling it is a plain call, where reflection would box and
        // allocate on every call.
        return method.ReturnType == typeof(void)
            ? (Action<Component>)BindCall.MakeGenericMethod(key.Item1).Invoke(null, [method])!
            : c => method.Invoke(c, null);
    });

    private static readonly MethodInfo BindCall = typeof(MethodCache).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> Bind<T>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    public static Func<Component, IEnumerator> Routine(Type type, string name) => Routines.GetOrAdd((type, name), static key =>
    {
        var method = Find(key.Item1, key.Item2);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType) && !typeof(IEnumerable).IsAssignableFrom(method.ReturnType))
        {
            throw new MissingMethodException($"{key.Item1.Name} has no parameterless iterator method \"{key.Item2}\" to run as a task");
        }

        // Bound like a call: reflection would allocate its own bookkeeping on every start, on top of the routine.
        if (ReturnsRoutineObject(method))
        {
            return (Func<Component, IEnumerator>)BindRoutine.MakeGenericMethod(key.Item1).Invoke(null, [method])!;
        }

        return c => method.Invoke(c, null) switch
        {
            IEnumerator e => e,
            IEnumerable seq => seq.GetEnumerator(),
            _ => throw new InvalidOperationException($"\"{key.Item2}\" returned no routine"),
        };
    });

    private static readonly MethodInfo BindRoutine = typeof(MethodCache).GetMethod(nameof(BindIterator), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Func<Component, IEnumerator> BindIterator<T>(MethodInfo method)
        where T : Component
    {
        var start = method.CreateDelegate<Func<T, IEnumerator>>();
        return c => start((T)c);
    }

    /// <summary>
    /// Binds every parameterless method of a component type that a call or a routine could name, so the first
    /// call by name in play finds it bound instead of reflecting and compiling then.
    /// </summary>
    public static void BindAll(Type type)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.IsSpecialName || m.IsGenericMethodDefinition || m.GetParameters().Length != 0 || !named.Add(m.Name))
                {
                    continue;
                }

                if (m.ReturnType == typeof(void))
                {
                    Call(type, m.Name);
                }
                else if (ReturnsRoutineObject(m))
                {
                    Routine(type, m.Name);
                }
            }
        }
    }

    // An iterator method, or one handing out a prepared routine object: a delegate returning IEnumerator binds
    // either directly.
    private static bool ReturnsRoutineObject(MethodInfo method) =>
        typeof(IEnumerator).IsAssignableFrom(method.ReturnType) && !method.ReturnType.IsValueType;

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }
}
