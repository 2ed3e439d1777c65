namespace Clearway.Game.Services;

/// <summary>
/// The boxed numbers analytics parameters carry (level and skin numbers), made once at the first load: an
/// event in play then hands a parameter set its value without boxing a new one. Numbers past the table are
/// boxed as they come.
/// </summary>
internal static class AnalyticsValues
{
    // Levels go on past the designed ones for as long as a player keeps playing; a thousand covers long play.
    private const int Count = 1_000;

    private static object[]? boxes;

    /// <summary>Builds the table if it is not there yet; called while a scene loads.</summary>
    public static void Prepare()
    {
        if (boxes is not null)
        {
            return;
        }

        var made = new object[Count];
        for (var i = 0; i < Count; i++)
        {
            made[i] = (float)i;
        }

        boxes = made;
    }

    /// <summary>The number, boxed as the float the channels report.</summary>
    public static object Of(float value)
    {
        Prepare();
        var whole = (int)value;
        return whole == value && (uint)whole < Count && !float.IsNegative(value) ? boxes![whole] : value;
    }
}
