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
        into.TryWrite(null, $"{minutes:00}:{seconds:00}:{hundredths:00}", out int written);
        return written;
    }
}
