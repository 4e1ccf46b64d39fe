namespace Moto.Engine.UserInput;

/// <summary>Key names as people write them in scripts: the <see cref="Key"/> names in any case, digits, and a few aliases.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Escape"] = Key.Back, ["Esc"] = Key.Back,
        ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl, ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt,
        ["Return"] = Key.Enter, ["PgUp"] = Key.PageUp, ["PgDn"] = Key.PageDown,
        ["ArrowUp"] = Key.Up, ["ArrowDown"] = Key.Down, ["ArrowLeft"] = Key.Left, ["ArrowRight"] = Key.Right,
    };

    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = Key.Alpha0 + (name[0] - '0'); return true; }
        if (Aliases.TryGetValue(name, out key)) return true;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]);
    }
}
