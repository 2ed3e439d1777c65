namespace Clearway.Engine.Logging;

/// <summary>
/// The text of one log line put together in a buffer kept for the next line, so writing a line makes no string
/// of its own. Not shared between threads: each sink holds one behind its own lock.
/// </summary>
internal sealed class LineBuffer
{
    private char[] chars = new char[256];
    private int length;

    /// <summary>The line so far.</summary>
    public ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    /// <summary>Empties the buffer for the next line.</summary>
    public LineBuffer Clear()
    {
        length = 0;
        return this;
    }

    /// <summary>Adds text to the line.</summary>
    public LineBuffer Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
        return this;
    }

    /// <summary>Adds a value formatted with an invariant format to the line.</summary>
    public LineBuffer Append<T>(T value, ReadOnlySpan<char> format, IFormatProvider provider)
        where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, format, provider))
        {
            Reserve(chars.Length);
        }

        length += written;
        return this;
    }

    private void Reserve(int more)
    {
        if (length + more > chars.Length)
        {
            Array.Resize(ref chars, Math.Max(chars.Length * 2, length + more));
        }
    }
}
