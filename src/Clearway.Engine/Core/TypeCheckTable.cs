using System.Reflection;

namespace Clearway.Engine.Core;

/// <summary>
/// The runtime remembers the answers of type checks (a cast, an <c>is</c>, an object stored in an array of a base
/// type) in one table for the whole process. It starts small and is replaced by one twice its size when the few
/// slots an answer may take are all full. Which answers compete for slots depends on where the types lie in
/// memory, different in every run, so the table grows at no fixed point: in some runs in the middle of play,
/// making a new 24 KB table there. Grown to its largest at start-up, it puts new answers in place of old ones from
/// then on and makes nothing.
/// </summary>
internal static class TypeCheckTable
{
    /// <summary>New checks a round asks: the largest table holds 4,096 answers.</summary>
    private const int QuestionsPerRound = 8192;

    /// <summary>Rounds at most: the table doubles from 8 slots to its largest in nine.</summary>
    private const int MaxRounds = 12;

    private static readonly FieldInfo? Table =
        typeof(object).Assembly.GetType("System.Runtime.CompilerServices.CastHelpers")?.GetField("s_table", BindingFlags.NonPublic | BindingFlags.Static);

    /// <summary>Length of the table now, or -1 where the runtime keeps it elsewhere (then every round is asked).</summary>
    internal static int size => Table?.GetValue(null) is Array table ? table.Length : -1;

    /// <summary>
    /// Asks the runtime round after round of checks it has not answered yet (whether one of this assembly's types is
    /// another), until a round leaves the table as it was. A round asks more than the largest table holds, and a
    /// table fills some slots' neighbourhoods long before it is full, so only the largest takes a round in place.
    /// </summary>
    public static void Grow()
    {
        var types = typeof(TypeCheckTable).Assembly.GetTypes();
        var before = size;
        var target = 0;
        for (var round = 0; round < MaxRounds && target < types.Length; round++)
        {
            for (var asked = 0; asked < QuestionsPerRound && target < types.Length; target++)
            {
                foreach (var type in types)
                {
                    _ = types[target].IsAssignableFrom(type);
                }

                asked += types.Length;
            }

            var now = size;
            if (now == before && now > 0)
            {
                return;
            }

            before = now;
        }
    }
}
