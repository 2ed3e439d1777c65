using System.Reflection;
using System.Runtime.CompilerServices;
using Clearway.Game.Content.Pages;
using Clearway.Game.Content.World;
using Clearway.Game.Core;

namespace Clearway.Tests.Content;

/// <summary>
/// The game scene and the test scene hand the manager its scene data through the same two calls, so those calls
/// must cover every field the manager leaves empty, each landing on the field of its own name.
/// </summary>
public sealed class ManagerWiringTests
{
    /// <summary>Made by the manager itself when the scene starts.</summary>
    private static readonly string[] MadeAtStart = [nameof(_Manager.Level)];

    [Fact]
    public void EveryFieldTheManagerLeavesEmpty_IsGivenByTheWorldOrThePages_AndNoneByBoth()
    {
        // A field declared nullable is the manager's own state; one declared non-null but left empty is scene data.
        var fresh = new _Manager();
        var nullability = new NullabilityInfoContext();
        var empty = typeof(_Manager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetValue(fresh) is null && nullability.Create(f).ReadState != NullabilityState.Nullable)
            .Select(f => f.Name)
            .Except(MadeAtStart)
            .Order()
            .ToList();
        var world = Members<ManagerWorld>().Select(p => p.Name).ToList();
        var pages = Members<ManagerPages>().Select(p => p.Name).ToList();

        Assert.Empty(world.Intersect(pages));
        Assert.Empty(empty.Except(world).Except(pages));
    }

    [Fact]
    public void TheWorldParts_EachLandOnTheFieldOfTheirName() => AssertEachLands<ManagerWorld>((parts, m) => parts.Wire(m));

    [Fact]
    public void ThePageParts_EachLandOnTheFieldOfTheirName() => AssertEachLands<ManagerPages>((parts, m) => parts.Wire(m));

    private static PropertyInfo[] Members<T>() => typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Gives every member a value of its own (bare objects: wiring only hands them on) and checks where each went.</summary>
    private static void AssertEachLands<T>(Func<T, _Manager, _Manager> wire)
        where T : class
    {
        var parts = (T)RuntimeHelpers.GetUninitializedObject(typeof(T));
        foreach (var member in Members<T>())
        {
            member.SetValue(parts, RuntimeHelpers.GetUninitializedObject(member.PropertyType));
        }

        var manager = wire(parts, new _Manager());

        var misplaced = Members<T>()
            .Where(p => !ReferenceEquals(p.GetValue(parts), typeof(_Manager).GetField(p.Name)?.GetValue(manager)))
            .Select(p => p.Name)
            .ToList();
        Assert.Empty(misplaced);
    }
}
