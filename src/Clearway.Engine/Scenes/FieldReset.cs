using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Clearway.Engine.Scenes;

/// <summary>
/// Puts a component's fields back to the values it had when its builder finished, from a copy taken then.
/// Arrays and lists are copied into the component's own ones, so a reset neither allocates nor lets two copies
/// share a list; everything else is assigned as it was.
/// </summary>
internal static class FieldReset
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Resets = new();
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Detaches = new();

    /// <summary>A detached copy of the component's fields as they stand, with arrays and lists of its own.</summary>
    public static Component Capture(Component c)
    {
        // The reset is built now, while the copy is made at a load, not at the copy's first reuse in play.
        Resets.GetOrAdd(c.GetType(), Build);
        var copy = c.CloneFields();
        Detaches.GetOrAdd(c.GetType(), BuildDetach)(c, copy);
        return copy;
    }

    /// <summary>Copies the captured fields back onto the component.</summary>
    public static void Restore(Component target, Component captured) => Resets.GetOrAdd(target.GetType(), Build)(target, captured);

    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Flags))
            {
                // A read-only array or list is refilled in place; other read-only fields keep what they hold.
                var refillable = IsArray(f.FieldType) || IsList(f.FieldType);
                if ((!f.IsInitOnly || refillable) && f.GetCustomAttribute<KeptOnReuseAttribute>() is null)
                {
                    yield return f;
                }
            }
        }
    }

    private static bool IsArray(Type t) => t.IsArray && t.GetArrayRank() == 1;

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static Action<Component, Component> Build(Type type)
    {
        var method = new DynamicMethod("Reset" + type.Name, null, [typeof(Component), typeof(Component)], typeof(FieldReset).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in Fields(type))
        {
            // The target is pushed first for the store; a read-only field drops it again after the refill.
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            if (IsArray(f.FieldType) || IsList(f.FieldType))
            {
                var helper = IsArray(f.FieldType)
                    ? ArrayInto.MakeGenericMethod(f.FieldType.GetElementType()!)
                    : ListInto.MakeGenericMethod(f.FieldType.GetGenericArguments()[0]);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Call, helper);
                if (f.IsInitOnly)
                {
                    il.Emit(OpCodes.Stloc, il.DeclareLocal(f.FieldType));
                    il.Emit(OpCodes.Pop);
                    continue;
                }
            }
            else
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
            }

            il.Emit(OpCodes.Stfld, f);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component>>();
    }

    // A load captures a few thousand components: the arrays and lists each one must own are copied by code
    // compiled once per type rather than through reflection per field and copy.
    private static Action<Component, Component> BuildDetach(Type type)
    {
        var method = new DynamicMethod("Detach" + type.Name, null, [typeof(Component), typeof(Component)], typeof(FieldReset).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in Fields(type))
        {
            if (!IsArray(f.FieldType) && !IsList(f.FieldType))
            {
                continue;
            }

            var helper = IsArray(f.FieldType)
                ? ArrayCopy.MakeGenericMethod(f.FieldType.GetElementType()!)
                : ListCopy.MakeGenericMethod(f.FieldType.GetGenericArguments()[0]);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Call, helper);
            il.Emit(OpCodes.Stfld, f);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component>>();
    }

    private static readonly MethodInfo ArrayCopy = typeof(FieldReset).GetMethod(nameof(CopyOfArray), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ListCopy = typeof(FieldReset).GetMethod(nameof(CopyOfList), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static T[]? CopyOfArray<T>(T[]? live) => live is { Length: > 0 } ? (T[])live.Clone() : live;

    private static List<T>? CopyOfList<T>(List<T>? live) => live is null ? null : [.. live];

    private static readonly MethodInfo ArrayInto = typeof(FieldReset).GetMethod(nameof(IntoArray), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ListInto = typeof(FieldReset).GetMethod(nameof(IntoList), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static T[]? IntoArray<T>(T[]? live, T[]? fresh)
    {
        if (fresh is null || fresh.Length == 0)
        {
            return fresh;
        }

        if (live is null || live.Length != fresh.Length || ReferenceEquals(live, fresh))
        {
            return (T[])fresh.Clone();
        }

        Array.Copy(fresh, live, fresh.Length);
        return live;
    }

    private static List<T>? IntoList<T>(List<T>? live, List<T>? fresh)
    {
        if (fresh is null)
        {
            return null;
        }

        if (live is null || ReferenceEquals(live, fresh))
        {
            return [.. fresh];
        }

        live.Clear();
        live.AddRange(fresh);
        return live;
    }
}
