/*
 * Splits a text at line feeds and, if asked, at spaces, and keeps each line as UTF-8 with its
 * measured width. A caller asks Matches first, calls Build when it says no, then reads the lines
 * and passes them to Draw. Build overwrites the buffers of the one before, so a line must not be
 * held across it.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Moto.Engine.Raylib.UI;

/// <summary>
/// A text broken into lines for one font, size and width; kept until any of them changes. Rebuilding
/// reuses its line buffers, so a number that changes every frame (a speedometer) allocates nothing.
/// </summary>
internal sealed unsafe class TextLayout
{
    public int Version = -1;
    public float Size, Width;
    public bool Wrap, Bold;
    /// <summary>
    /// Grows but never shrinks; only the first LineCount buffers belong to the current text.
    /// </summary>
    private byte[][] _lines = new byte[2][];
    private readonly List<float> _widths = new();
    private byte[] _scratch = new byte[64];

    public int LineCount => _widths.Count;
    /// <summary>A line as NUL-terminated UTF-8 (the buffer may be longer than the line).</summary>
    public byte[] Line(int i) => _lines[i];
    public float LineWidth(int i) => _widths[i];

    /// <summary>
    /// The font itself is not compared, only the bold flag that selects it.
    /// </summary>
    public bool Matches(int version, float size, float width, bool wrap, bool bold) =>
        version == Version && size == Size && width == Width && wrap == Wrap && bold == Bold;

    /// <summary>
    /// Measuring and drawing both take the spacing from here, so widths agree with what is drawn.
    /// </summary>
    public static float Spacing(float size) => size * 0.02f;

    public static float Measure(Font font, byte[] nulTerminated, float size)
    {
        fixed (byte* p = nulTerminated) return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    public void Build(Font font, ReadOnlySpan<char> text, int version, float size, float width, bool wrap, bool bold)
    {
        Version = version;
        Size = size;
        Width = width;
        Wrap = wrap;
        Bold = bold;
        _widths.Clear();
        int start = 0;
        while (true)
        {
            // The index is relative to the slice, so start is added back. Empty text gives one
            // empty line, and "a\n\nb" gives three.
            int found = text[start..].IndexOf('\n');
            int end = found < 0 ? -1 : start + found;
            var paragraph = text[start..(end < 0 ? text.Length : end)].TrimEnd('\r');
            if (wrap) WrapParagraph(font, paragraph);
            else AddLine(font, paragraph);
            if (end < 0) break;
            start = end + 1;
        }
    }

    // Breaks at spaces: a word goes on the next line when adding it would pass the width.
    private void WrapParagraph(Font font, ReadOnlySpan<char> p)
    {
        int lineStart = 0, lineEnd = -1, cursor = 0;
        while (cursor <= p.Length)
        {
            int space = p[cursor..].IndexOf(' ');
            int wordEnd = space < 0 ? p.Length : cursor + space;
            // A line must already hold something before it can break, so a word wider than Width
            // gets a line of its own. With room for "aa bb", the text "aa bb cc" breaks when "cc"
            // is tried, and lineStart moves to that word.
            if (lineEnd > lineStart && MeasureSpan(font, p[lineStart..wordEnd]) > Width)
            {
                AddLine(font, p[lineStart..lineEnd]);
                lineStart = cursor;
            }
            lineEnd = wordEnd;
            cursor = wordEnd + 1;
        }
        AddLine(font, p[lineStart..Math.Max(lineStart, lineEnd)]);
    }

    private float MeasureSpan(Font font, ReadOnlySpan<char> s)
    {
        Encode(s, ref _scratch);
        return Measure(font, _scratch, Size);
    }

    private void AddLine(Font font, ReadOnlySpan<char> s)
    {
        int i = _widths.Count;
        if (i == _lines.Length) Array.Resize(ref _lines, i * 2);
        _lines[i] ??= new byte[16];
        Encode(s, ref _lines[i]);
        _widths.Add(Measure(font, _lines[i], Size));
    }

    private static void Encode(ReadOnlySpan<char> s, ref byte[] buffer)
    {
        // Room for the worst case plus the NUL, without counting the bytes first. A replaced
        // buffer is not copied, as it is rewritten whole.
        int need = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (buffer.Length < need) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, buffer);
        buffer[n] = 0;
    }

    public static void Draw(Font font, byte[] line, Vector2 at, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = line) Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, at, size, Spacing(size), color);
    }
}
