using System.Numerics;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text drawn in the system's TrueType font inside its rectangle.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    private string _text = "";
    private char[] _chars = [];
    private int _length;
    private bool _inChars; // the text lives in _chars; a string is made only if someone asks for one

    public string Text
    {
        get
        {
            if (_inChars)
            {
                _text = new string(_chars, 0, _length);
                _inChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_inChars && value == _text) return;
            _text = value;
            _inChars = false;
            Version++;
        }
    }

    /// <summary>The text as characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _inChars ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>Counts the changes of the text, so a drawn layout knows when to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Makes room for texts of up to <paramref name="length"/> characters set by <see cref="SetText"/>, so
    /// the first of them, mid-game, allocates nothing.</summary>
    public void Reserve(int length)
    {
        if (_chars.Length < length) Array.Resize(ref _chars, length);
    }

    /// <summary>Sets the text from characters without making a string: for a number that changes every frame.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _inChars = true;
        Version++;
    }
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.1f;
    /// <summary>A soft drop shadow behind the letters (null for none).</summary>
    public Color? Shadow { get; set; } = new Color(0, 0, 0, 0.35f);
    public Vector2 ShadowOffset { get; set; } = new(0f, 2f);
    /// <summary>An outline around the letters (null for none).</summary>
    public Color? Outline { get; set; }
    public bool Bold { get; set; }

    /// <summary>Backend-owned cache of the laid-out lines (rebuilt when the text or its box changes).</summary>
    public object? LayoutCache { get; set; }

    /// <summary>Horizontal (0, 0.5, 1) and vertical (0, 0.5, 1) placement fractions of the alignment.</summary>
    public Vector2 AlignFractions => new((int)Alignment % 3 * 0.5f, (int)Alignment / 3 * 0.5f);
}
