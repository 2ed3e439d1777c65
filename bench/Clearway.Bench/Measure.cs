using System.Diagnostics;
using System.Globalization;

namespace Clearway.Bench;

/// <summary>A small stopwatch harness: warm-up runs, then the median of repeated timed runs.</summary>
internal static class Measure
{
    /// <summary>Runs <paramref name="sample"/> (which returns its own timed seconds) and returns the median.</summary>
    public static double Median(Func<double> sample, int warmups, int repeats)
    {
        for (var i = 0; i < warmups; i++)
        {
            sample();
        }

        var times = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            times[i] = sample();
        }

        return MedianOf(times);
    }

    /// <summary>Median of a set of samples.</summary>
    public static double MedianOf(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    /// <summary>Seconds elapsed while running an action.</summary>
    public static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Formats a number the same way on every machine.</summary>
    public static string F(double value, int decimals = 2) => value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Reads "--name value" from the options, or a default.</summary>
    public static int Option(string[] options, string name, int fallback)
    {
        var index = Array.IndexOf(options, name);
        return index >= 0 && index + 1 < options.Length && int.TryParse(options[index + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
