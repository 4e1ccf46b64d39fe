namespace Moto.Game.Run;

/// <summary>The level timer's "mm:ss:hh" text, each field at least two digits.</summary>
public static class TimerText
{
    /// <summary>Room for any time the timer can show.</summary>
    public const int MaxLength = 16;

    public static string Format(int minutes, int seconds, int hundredths)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..Write(minutes, seconds, hundredths, buffer)]);
    }

    /// <summary>Writes the text into <paramref name="into"/> and returns its length (no string is made).</summary>
    public static int Write(int minutes, int seconds, int hundredths, Span<char> into)
    {
        // Field by field: an interpolated text boxes each number until the JIT gets round to optimising
        // it, which in a ride full of new code paths can take many seconds of 72 bytes a frame.
        int n = Field(minutes, into);
        into[n++] = ':';
        n += Field(seconds, into[n..]);
        into[n++] = ':';
        return n + Field(hundredths, into[n..]);
    }

    private static int Field(int value, Span<char> into)
    {
        value.TryFormat(into, out int written, "00", System.Globalization.CultureInfo.InvariantCulture);
        return written;
    }
}
