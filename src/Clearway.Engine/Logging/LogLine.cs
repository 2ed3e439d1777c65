using System.Runtime.CompilerServices;

namespace Clearway.Engine.Logging;

/// <summary>
/// A log line written as an interpolated string, put together in a buffer its thread keeps for the next line, so
/// a line with numbers in it logged in play makes no string. Values are formatted as string interpolation does.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic]
    private static char[]? spare;

    private char[] chars;
    private int length;

    /// <summary>Takes the thread's buffer; a line put together while another is (a value that logs as it formats) gets its own.</summary>
    public LogLine(int literalLength, int formattedCount)
    {
        chars = spare ?? new char[Math.Max(256, literalLength + (formattedCount * 16))];
        spare = null;
        length = 0;
    }

    /// <summary>Makes the calling thread's buffer ahead of its first line.</summary>
    internal static void Prepare() => spare ??= new char[256];

    /// <summary>The line so far, to be folded in place.</summary>
    internal readonly Span<char> Text => chars.AsSpan(0, length);

    /// <summary>Adds a literal part.</summary>
    public void AppendLiteral(string text) => AppendFormatted(text.AsSpan());

    /// <summary>Adds a text.</summary>
    public void AppendFormatted(string? text) => AppendFormatted(text.AsSpan());

    /// <summary>Adds a text.</summary>
    public void AppendFormatted(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    /// <summary>Adds a value.</summary>
    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    /// <summary>Adds a value in a format.</summary>
    // Compiled optimised from the first line: a line is logged a few times a level, far too seldom for the tiers
    // to reach the code that formats a number without boxing it first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, string? format)
    {
        // Tested and cast on the type argument, so a number is formatted where it stands, without a box.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(chars.AsSpan(length), out written, format, null))
            {
                Reserve(chars.Length);
            }

            length += written;
            return;
        }

        AppendFormatted(value is IFormattable formattable ? formattable.ToString(format, null) : value?.ToString());
    }

    /// <summary>Gives the buffer back to the thread for its next line.</summary>
    internal void Release()
    {
        spare = chars;
        chars = [];
        length = 0;
    }

    private void Reserve(int more)
    {
        if (length + more > chars.Length)
        {
            Array.Resize(ref chars, Math.Max(chars.Length * 2, length + more));
        }
    }
}
