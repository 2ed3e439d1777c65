/*
 * Reflects over a component type to find which of Component's hook methods it overrides, and packs
 * the answer into flags, cached per type, like those GameWorld tests when filing components into
 * hook lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Clearway.Engine.Scenes;

/// <summary>Which hooks a component type overrides, so idle hooks cost nothing per frame.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    ContactBegin = 8,
    ContactStay = 16,
    OverlapBegin = 32,
    AppPause = 64,
}

/// <summary>Cached hook detection per component type.</summary>
internal static class HookSets
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Detect, harmlessly, since the result depends on
    /// the type alone.
    /// </summary>
    public static HookSet For(Type type) => Cache.GetOrAdd(type, Detect);

    private static HookSet Detect(Type type)
    {
        var set = HookSet.None;
        Check(nameof(Component.onFrame), HookSet.Frame);
        Check(nameof(Component.onLateFrame), HookSet.LateFrame);
        Check(nameof(Component.onPhysicsStep), HookSet.PhysicsStep);
        Check(nameof(Component.onContactBegin), HookSet.ContactBegin);
        Check(nameof(Component.onContactStay), HookSet.ContactStay);
        Check(nameof(Component.onOverlapBegin), HookSet.OverlapBegin);
        Check(nameof(Component.onAppPause), HookSet.AppPause);
        return set;

        void Check(string name, HookSet flag)
        {
            // Matching the base definition skips overloads and hiding methods of the same name;
            // First throws if nothing matches.
            var method = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .First(m => m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component));
            // An override inherited from an intermediate class counts too, as that class is then
            // the declaring type.
            if (method.DeclaringType != typeof(Component))
            {
                // Overriding onFrame and onAppPause gives 1 | 64 = 65.
                set |= flag;
            }
        }
    }
}
