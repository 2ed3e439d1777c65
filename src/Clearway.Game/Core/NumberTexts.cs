using System.Globalization;

namespace Clearway.Game.Core;

/// <summary>
/// The texts of the counts the counters and the "+N" pop-ups show, made once at the first load: a point scored,
/// a ball thrown or a diamond picked up then sets a text without building a new string. Counts past the table
/// are formatted as they come.
/// </summary>
internal static class NumberTexts
{
    // Balances of diamonds run into the thousands; points and pick-ups per pop-up stay far below a thousand.
    private const int PlainCount = 10_000;
    private const int PlusCount = 1_000;

    private static string[]? plain;
    private static string[]? plus;

    /// <summary>Builds the tables if they are not there yet; called while a scene loads.</summary>
    public static void Prepare()
    {
        plain ??= Build(string.Empty, PlainCount);
        plus ??= Build("+", PlusCount);
    }

    /// <summary>The count as digits ("25").</summary>
    public static string Of(int value)
    {
        Prepare();
        return (uint)value < PlainCount ? plain![value] : value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The count with a plus sign in front ("+25").</summary>
    public static string Plus(int value)
    {
        Prepare();
        return (uint)value < PlusCount ? plus![value] : "+" + value.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] Build(string prefix, int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
