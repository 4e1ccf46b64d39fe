/*
 * Draws a panel of diagnostic text over the frame, splitting slow text building from cheap
 * drawing. Draw adds up real time and, once the interval has passed, has Rebuild refill the shared
 * line list and measures the widest line. Frames in between redraw the stored bytes and width.
 */
using System.Numerics;
using System.Text;
using Moto.Engine.Diagnostics;
using Moto.Engine.Raylib.Rendering;
using Moto.Engine.Raylib.UI;
using Raylib_cs;

namespace Moto.Engine.Raylib.Debug;

/// <summary>The F3 overlay: frame rate, render counts and every probe value, refreshed four times a second.</summary>
internal sealed class ProbeOverlay
{
    private const float Refresh = 0.25f;
    private readonly List<byte[]> _lines = new();
    private readonly StringBuilder _sb = new();
    /// <summary>
    /// Starts at the full interval, so the first visible Draw builds the lines at once instead of
    /// showing an empty panel.
    /// </summary>
    private float _sinceRefresh = Refresh;
    private float _maxWidth;

    public bool Visible { get; set; }

    public void Draw(Fonts fonts, RenderStats stats, float realDelta)
    {
        // Leaves before the timer advances, so hidden time does not count towards the next
        // refresh.
        if (!Visible) return;
        _sinceRefresh += realDelta;
        var font = fonts.Regular;
        const float size = 18f;
        if (_sinceRefresh >= Refresh)
        {
            _sinceRefresh = 0f;
            Rebuild(stats);
            _maxWidth = 0f;
            foreach (var l in _lines) _maxWidth = MathF.Max(_maxWidth, TextLayout.Measure(font, l, size));
        }
        // Each line takes 20 units plus 12 of padding: ten lines give 212.
        float h = _lines.Count * (size + 2f) + 12f;
        Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(8, 8, _maxWidth + 20f, h), 0.08f, 6, new Raylib_cs.Color(10, 14, 20, 190));
        float y = 14f;
        foreach (var l in _lines)
        {
            TextLayout.Draw(font, l, new Vector2(18, y), size, new Raylib_cs.Color(220, 235, 255, 255));
            y += size + 2f;
        }
    }

    private void Rebuild(RenderStats stats)
    {
        _lines.Clear();
        Add($"{Raylib_cs.Raylib.GetFPS()} fps   {Raylib_cs.Raylib.GetFrameTime() * 1000f:F1} ms");
        Add($"draws {stats.DrawCalls}  tris {stats.Triangles}  objects {stats.Objects}  shadow casters {stats.ShadowCasters}  particles {stats.Particles}");
        foreach (var (k, v) in Probes.AllNumbers.OrderBy(p => p.Key, StringComparer.Ordinal)) Add($"{k} = {v:0.###}");
        foreach (var (k, v) in Probes.AllTexts.OrderBy(p => p.Key, StringComparer.Ordinal)) Add($"{k} = {v}");
    }

    private void Add(string s)
    {
        // Raylib's native text calls read C strings, hence the closing zero byte.
        _sb.Clear().Append(s).Append('\0');
        _lines.Add(Encoding.UTF8.GetBytes(_sb.ToString()));
    }
}
