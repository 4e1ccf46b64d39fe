using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Moto.Engine.Raylib.UI;

/// <summary>A text broken into lines for one font, size and width; kept until any of them changes.</summary>
internal sealed unsafe class TextLayout
{
    public string Text = "";
    public float Size, Width;
    public bool Wrap, Bold;
    public readonly List<byte[]> Lines = new();
    public readonly List<float> LineWidths = new();

    public bool Matches(string text, float size, float width, bool wrap, bool bold) =>
        ReferenceEquals(text, Text) && size == Size && width == Width && wrap == Wrap && bold == Bold;

    public static float Spacing(float size) => size * 0.02f;

    public static float Measure(Font font, byte[] nulTerminated, float size)
    {
        fixed (byte* p = nulTerminated) return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    public void Build(Font font, string text, float size, float width, bool wrap, bool bold)
    {
        Text = text;
        Size = size;
        Width = width;
        Wrap = wrap;
        Bold = bold;
        Lines.Clear();
        LineWidths.Clear();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap)
            {
                Add(font, paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(font, Encode(candidate), size) > width)
                {
                    Add(font, line.ToString());
                    line.Clear().Append(word);
                }
                else line.Clear().Append(candidate);
            }
            Add(font, line.ToString());
        }
    }

    private void Add(Font font, string line)
    {
        var bytes = Encode(line);
        Lines.Add(bytes);
        LineWidths.Add(Measure(font, bytes, Size));
    }

    private static byte[] Encode(string s) => Encoding.UTF8.GetBytes(s + "\0");

    public static void Draw(Font font, byte[] line, Vector2 at, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = line) Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, at, size, Spacing(size), color);
    }
}
