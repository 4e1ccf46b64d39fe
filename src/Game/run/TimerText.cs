namespace Moto.Game.Run;

/// <summary>The level timer's "mm:ss:hh" text, each field at least two digits.</summary>
public static class TimerText
{
    public static string Format(int minutes, int seconds, int hundredths) =>
        string.Create(null, stackalloc char[16], $"{minutes:00}:{seconds:00}:{hundredths:00}");
}
