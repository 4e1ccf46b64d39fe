using System.Numerics;
using System.Text;
using Moto.Engine.Diagnostics;
using Moto.Engine.Raylib.Rendering;
using Moto.Engine.Raylib.UI;
using Raylib_cs;

namespace Moto.Engine.Raylib.Debug;

/// <summary>The F3 overlay: the window's frame rate, render counts and every probe value, refreshed four times a second.</summary>
internal sealed class ProbeOverlay
{
    private const float Refresh = 0.25f;
    private readonly List<byte[]> _lines = new();
    private readonly StringBuilder _sb = new();
    private float _maxWidth;
    // The frames since the last refresh, timed by the host: raylib's own clock sees only its last drawing pair.
    private int _frames;
    private float _seconds, _slowest;
    private bool _refreshDue = true;
    private FrameRate _rate;

    private readonly record struct FrameRate(float Fps, float AverageMs, float SlowestMs);

    public bool Visible { get; set; }

    /// <param name="lastFrameTook">Real seconds the host's previous frame took, from its start to the next one's.</param>
    public void Draw(Fonts fonts, RenderStats stats, float lastFrameTook)
    {
        Count(lastFrameTook);
        if (!Visible) return;
        var font = fonts.Regular;
        const float size = 18f;
        if (_refreshDue)
        {
            _refreshDue = false;
            Rebuild(stats);
            _maxWidth = 0f;
            foreach (var l in _lines) _maxWidth = MathF.Max(_maxWidth, TextLayout.Measure(font, l, size));
        }
        float h = _lines.Count * (size + 2f) + 12f;
        Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(8, 8, _maxWidth + 20f, h), 0.08f, 6, new Raylib_cs.Color(10, 14, 20, 190));
        float y = 14f;
        foreach (var l in _lines)
        {
            TextLayout.Draw(font, l, new Vector2(18, y), size, new Raylib_cs.Color(220, 235, 255, 255));
            y += size + 2f;
        }
    }

    // Counted while hidden too, so the first picture after F3 shows the frames just gone.
    private void Count(float lastFrameTook)
    {
        _frames++;
        _seconds += lastFrameTook;
        _slowest = MathF.Max(_slowest, lastFrameTook);
        if (_seconds < Refresh) return;
        _rate = new FrameRate(_frames / _seconds, _seconds * 1000f / _frames, _slowest * 1000f);
        (_frames, _seconds, _slowest) = (0, 0f, 0f);
        _refreshDue = true;
    }

    private void Rebuild(RenderStats stats)
    {
        _lines.Clear();
        Add($"{_rate.Fps:F0} fps   {_rate.AverageMs:F1} ms a frame, slowest {_rate.SlowestMs:F1} ms");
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
