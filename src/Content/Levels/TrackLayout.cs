using System.Globalization;

namespace Moto.Content.Levels;

public enum PieceKind
{
    /// <summary>Flat road: A = length.</summary>
    Straight,
    /// <summary>Road that climbs or falls: A = length, B = rise (negative falls).</summary>
    Slope,
    /// <summary>A short steep ramp that ends in a lip: A = length, B = rise. A gap usually follows.</summary>
    Kicker,
    /// <summary>No road over the hazard: A = length. The road resumes at the height before the last kicker,
    /// plus B (negative: a landing lower than the take-off, usually followed by a downhill landing ramp).</summary>
    Gap,
    /// <summary>A row of humps: A = count, B = height.</summary>
    Bumps,
    /// <summary>A curve: A = degrees, positive to the right; B = radius.</summary>
    Turn,
    /// <summary>Road width from here on: A = metres.</summary>
    Width,
    /// <summary>A checkpoint gate here.</summary>
    CheckPoint,
    /// <summary>A = coins spread along the next piece.</summary>
    Coins,
    /// <summary>A trigger volume that advances the task list.</summary>
    TaskUpdate,
    /// <summary>A volume tagged "LevelComplete" (on the first level it only goes away).</summary>
    CompleteVolume,
    /// <summary>The finish gate; ends the layout.</summary>
    Finish,
}

public enum HazardKind { Water, Lava }

public readonly record struct TrackPiece(PieceKind Kind, float A = 0f, float B = 0f);

/// <summary>One level: its road as a list of pieces, the hazard under it, the timer and the objective.</summary>
public sealed record LevelLayout(int Mode, int Index, HazardKind Hazard, float? TimeLimit, string Objective, IReadOnlyList<TrackPiece> Pieces)
{
    public bool IsTimed => TimeLimit.HasValue;
    public int CheckPointCount => Pieces.Count(p => p.Kind == PieceKind.CheckPoint);
    public int CoinCount => (int)Pieces.Where(p => p.Kind == PieceKind.Coins).Sum(p => p.A);
}

/// <summary>
/// Reads the compact track notation: pieces separated by spaces, a letter then numbers joined by ':'.
/// S40 straight · U30:4 slope up 4 m (negative down) · K8:2.5 kicker · W12 gap, W18:-4 landing 4 m lower · B4:0.6 four bumps
/// · T45 turn right (negative left), T45:30 with a 30 m radius · w7 road width · C checkpoint · $5 five coins · Q task volume
/// · X completion volume · F finish.
/// </summary>
public static class TrackNotation
{
    public const float DefaultTurnRadius = 65f;

    public static IReadOnlyList<TrackPiece> Parse(string notation)
    {
        var pieces = new List<TrackPiece>();
        var tokens = notation.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var token in tokens)
        {
            var numbers = token.Length > 1 ? token[1..].Split(':') : [];
            float Number(int i) => i < numbers.Length
                ? float.Parse(numbers[i], NumberStyles.Float, CultureInfo.InvariantCulture)
                : throw new FormatException($"Track piece '{token}' needs {i + 1} number(s)");
            var piece = token[0] switch
            {
                'S' => new TrackPiece(PieceKind.Straight, Number(0)),
                'U' => new TrackPiece(PieceKind.Slope, Number(0), Number(1)),
                'K' => new TrackPiece(PieceKind.Kicker, Number(0), Number(1)),
                'W' => new TrackPiece(PieceKind.Gap, Number(0), numbers.Length > 1 ? Number(1) : 0f),
                'B' => new TrackPiece(PieceKind.Bumps, Number(0), Number(1)),
                'T' => new TrackPiece(PieceKind.Turn, Number(0), numbers.Length > 1 ? Number(1) : DefaultTurnRadius),
                'w' => new TrackPiece(PieceKind.Width, Number(0)),
                'C' => new TrackPiece(PieceKind.CheckPoint),
                '$' => new TrackPiece(PieceKind.Coins, Number(0)),
                'Q' => new TrackPiece(PieceKind.TaskUpdate),
                'X' => new TrackPiece(PieceKind.CompleteVolume),
                'F' => new TrackPiece(PieceKind.Finish),
                _ => throw new FormatException($"Unknown track piece '{token}'"),
            };
            if (piece.Kind is PieceKind.Straight or PieceKind.Slope or PieceKind.Kicker or PieceKind.Gap or PieceKind.Width or PieceKind.Bumps
                && piece.A <= 0f)
                throw new FormatException($"Track piece '{token}' needs a positive length");
            pieces.Add(piece);
        }
        if (pieces.Count == 0 || pieces[^1].Kind != PieceKind.Finish) throw new FormatException("A track ends with its finish 'F'");
        if (pieces.Count(p => p.Kind == PieceKind.Finish) != 1) throw new FormatException("A track has exactly one finish");
        if (!pieces.Any(p => p.Kind == PieceKind.CheckPoint)) throw new FormatException("A track needs at least one checkpoint before its finish");
        return pieces;
    }
}
