using Clearway.Engine.Core;
using Clearway.Engine.Headless;

namespace Clearway.Tests.Engine.Core;

/// <summary>
/// The runtime's table of type-check answers is grown to its largest when the first physics world is made, so
/// checks met for the first time in play (a new pair of types in a cast or an array store) take old answers'
/// slots instead of making a bigger table.
/// </summary>
public sealed class TypeCheckTableTests
{
    [Fact]
    public void Type_checks_never_asked_before_leave_the_table_as_it_is_once_a_physics_world_is_made()
    {
        using (new HeadlessHarness())
        {
        }

        var grown = TypeCheckTable.size;
        Assert.True(grown > 0, "the runtime keeps its type checks where the engine looks for them");

        // Pairs of this assembly's types are asked nowhere else, and more of them than the largest table holds.
        var types = typeof(TypeCheckTableTests).Assembly.GetTypes();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var target in types)
        {
            foreach (var type in types)
            {
                _ = target.IsAssignableFrom(type);
            }
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(types.Length * types.Length > 8192, $"only {types.Length} types to pair");
        Assert.Equal(grown, TypeCheckTable.size);

        // The smallest table the runtime could make is far bigger than the few bytes it now and then allocates
        // on a test's thread.
        Assert.True(bytes < 1024, $"{bytes} B allocated");
    }
}
