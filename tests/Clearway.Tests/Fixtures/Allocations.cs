namespace Clearway.Tests.Fixtures;

/// <summary>Bytes a round of work allocates on the test's thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The bytes of the quietest of three rounds, after one that compiles every path: the runtime now and then
    /// allocates a few bytes on a test's thread.
    /// </summary>
    public static long QuietestOf(Func<long> round)
    {
        _ = round();
        var quietest = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            quietest = Math.Min(quietest, round());
        }

        return quietest;
    }
}
