/*
 * Draws one frame of UI by laying out the current UiSystem and walking its draw list in order, so
 * later items land over earlier ones. Render is the way in: it prepares a newly loaded scene, then
 * sets each item's clip and hands the item to the image or the text path. An image ends as one
 * textured quad, a grid of up to nine, or a fan of triangles; a text goes through a layout cached
 * on its component. The clip in force is remembered from item to item, so raylib's scissor changes
 * only when the clip does.
 */
using System.Numerics;
using Moto.Engine.Raylib.Rendering;
using Moto.Engine.UI;
using Raylib_cs;
using Color = Moto.Engine.Maths.Color;
using Rect = Moto.Engine.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace Moto.Engine.Raylib.UI;

/// <summary>Draws the UI system's draw list: images (plain, 9-sliced, filled), texts, with scroll-view clipping.</summary>
internal sealed class UiRenderer
{
    private readonly GpuResources _gpu;
    private readonly Fonts _fonts;
    /// <summary>
    /// Null means no scissor mode is open. Clip alone writes it, so it stays in step with raylib's
    /// own state.
    /// </summary>
    private Rect? _scissor;
    private int _preparedScene = -1;
    /// <summary>
    /// Kept across scenes: a kind of sampling gets its warm-up draw once in this renderer's life.
    /// </summary>
    private readonly HashSet<TextureSampling> _samplingsDrawn = new();

    public UiRenderer(GpuResources gpu, Fonts fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
    }

    public void Render()
    {
        PrepareScene();
        var ui = UiSystem.Current;
        ui.Layout();
        var items = ui.DrawList;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            Clip(it.Clip);
            switch (it.Graphic)
            {
                case UiImage img: DrawImage(img, it); break;
                case UiText txt: DrawText(txt, it); break;
            }
        }
        // Closes the scissor the last item may have left open, which would otherwise cut whatever
        // is drawn after the UI.
        Clip(null);
    }

    // As a scene comes up, every sprite its UI can show, shown yet or not, is uploaded, and each kind of texture
    // sampling among them drawn once with no size. The HUD that appears as a ride starts otherwise uploaded its
    // sprites in that frame, and the software GL compiled the UI's shader for a new kind there and then.
    private void PrepareScene()
    {
        var world = Core.Runtime.World;
        // Called every frame, but goes on only when the generation has changed. Objects added
        // later in the same scene are not visited here.
        if (world.Scene.Generation == _preparedScene) return;
        _preparedScene = world.Scene.Generation;
        foreach (var o in world.Objects)
        {
            if (o.GetComponent<UiImage>() is not { } image) continue;
            // An image without a sprite is a flat colour, drawn with the plain white texture.
            var texture = _gpu.Get(image.Sprite?.Texture);
            var sampling = image.Sprite is { } sprite ? _gpu.SamplingOf(sprite.Texture) : TextureSampling.None;
            // Add returns false for a kind already seen. The default destination has no size, so
            // the draw covers no pixels.
            if (_samplingsDrawn.Add(sampling))
                Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), default, Vector2.Zero, 0f, RlColor.White);
        }
    }

    private void Clip(Rect? clip)
    {
        // A clip wider than 100,000 counts as no clip; only the width is tested.
        if (clip is { } c && c.Width > 1e5f) clip = null;
        if (clip == _scissor) return;
        // Raylib's scissor modes do not nest, so the old one ends before another begins. Each
        // change also flushes the batch, which is why an equal clip returns early.
        if (_scissor != null) Raylib_cs.Raylib.EndScissorMode();
        _scissor = clip;
        if (clip is { } r)
            Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static RlColor ToRl(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    /// <summary>
    /// Adding a half rounds to nearest: 0.5 gives 128. The clamp keeps 1 at 255 instead of 255.5
    /// and holds values outside 0 to 1.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    // ---------------------------------------------------------------- images

    private void DrawImage(UiImage img, in UiDrawItem it)
    {
        var rect = it.Rect;
        var color = ToRl(it.Color);
        var sprite = img.Sprite;
        var tex = _gpu.Get(sprite?.Texture);
        var src = sprite?.Rect ?? new Rect(0, 0, tex.Width, tex.Height);
        if (img.PreserveAspect && sprite != null && src.Height > 0 && rect.Height > 0)
            rect = Fit(rect, src.Width / src.Height);

        // A partial pie leaves here, so slicing and rotation do not apply to it; at a full amount
        // the image goes on as an ordinary one.
        if (img.FillMethod == FillMethod.Radial360 && img.FillAmount < 1f)
        {
            DrawRadial(tex, src, rect, img, color);
            return;
        }
        // Rectangle and source are cropped by the same fraction, so the picture is uncovered
        // rather than squeezed. A fill of 0 leaves no size and returns just below.
        if (img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && img.FillAmount < 1f)
            (rect, src) = CropLinear(rect, src, img);
        if (rect.Width <= 0 || rect.Height <= 0) return;

        if (sprite is { HasBorder: true } && img.Sliced)
            DrawSliced(tex, sprite, src, rect, color, img.BorderScale * it.Scale);
        else if (it.Rotation != 0f)
        {
            // Raylib puts the origin point at the destination's position and turns around it.
            // Passing the centre and half the size keeps the image in place: X 100 and width 40
            // give position 120, origin 20.
            var dest = new Rectangle(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f, rect.Width, rect.Height);
            Raylib_cs.Raylib.DrawTexturePro(tex, ToRl(src), dest, new Vector2(rect.Width * 0.5f, rect.Height * 0.5f), it.Rotation, color);
        }
        else Raylib_cs.Raylib.DrawTexturePro(tex, ToRl(src), ToRl(rect), Vector2.Zero, 0f, color);
    }

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Rect Fit(Rect r, float aspect)
    {
        // Too wide for the aspect: keep the height and centre. A 200×100 box with aspect 1 becomes
        // 100×100, moved right by 50.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private static (Rect, Rect) CropLinear(Rect r, Rect src, UiImage img)
    {
        float f = img.FillAmount;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            // Any origin but Right fills from the left. From the right, width 200 at 0.25 leaves a
            // strip 50 wide starting 150 in.
            bool fromRight = img.FillOrigin == FillOrigin.Right;
            float w = r.Width * f, sw = src.Width * f;
            return (new Rect(fromRight ? r.X + r.Width - w : r.X, r.Y, w, r.Height),
                    new Rect(fromRight ? src.X + src.Width - sw : src.X, src.Y, sw, src.Height));
        }
        bool fromTop = img.FillOrigin == FillOrigin.Top;
        float h = r.Height * f, sh = src.Height * f;
        return (new Rect(r.X, fromTop ? r.Y : r.Y + r.Height - h, r.Width, h),
                new Rect(src.X, fromTop ? src.Y : src.Y + src.Height - sh, src.Width, sh));
    }

    private static void DrawSliced(Texture2D tex, Sprite sprite, Rect src, Rect r, RlColor color, float scale)
    {
        var b = sprite.Border; // left, top, right, bottom in texture pixels
        float l = b.X * scale, t = b.Y * scale, rr = b.Z * scale, bb = b.W * scale;
        // Corners shrink together when the rectangle is smaller than the two borders.
        float kx = l + rr > r.Width && l + rr > 0 ? r.Width / (l + rr) : 1f;
        // With borders of 30 and 30 in a height of 40, the factor is 2/3: each becomes 20 and the
        // middle row, left with no height, is skipped below.
        float ky = t + bb > r.Height && t + bb > 0 ? r.Height / (t + bb) : 1f;
        l *= kx; rr *= kx; t *= ky; bb *= ky;
        Span<float> dx = [r.X, r.X + l, r.X + r.Width - rr, r.X + r.Width];
        Span<float> dy = [r.Y, r.Y + t, r.Y + r.Height - bb, r.Y + r.Height];
        // The source is cut at the unscaled borders, so a shrunken corner still shows its whole
        // piece of texture.
        Span<float> sx = [src.X, src.X + b.X, src.X + src.Width - b.Z, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + b.Y, src.Y + src.Height - b.W, src.Y + src.Height];
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
        {
            float w = dx[x + 1] - dx[x], h = dy[y + 1] - dy[y];
            if (w <= 0.01f || h <= 0.01f) continue;
            Raylib_cs.Raylib.DrawTexturePro(tex,
                new Rectangle(sx[x], sy[y], sx[x + 1] - sx[x], sy[y + 1] - sy[y]),
                new Rectangle(dx[x], dy[y], w, h), Vector2.Zero, 0f, color);
        }
    }

    // A pie of the rectangle from 12 o'clock, clockwise (or anticlockwise), up to the fill amount.
    private static void DrawRadial(Texture2D tex, Rect src, Rect r, UiImage img, RlColor color)
    {
        float amount = img.FillAmount;
        if (amount <= 0f) return;
        const int segments = 48;
        // An amount of 0.3 gives 14.4, so 15 triangles. They share the amount equally, so the last
        // edge lands exactly on it.
        int steps = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // A pie in its own batch: raylib's batch loses the texture when the draw mode changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = Edge(0f);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(amount * i / steps);
            // Counter-clockwise on screen so raylib's back-face culling keeps it.
            Vert(c);
            Vert(next);
            Vert(prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();

        Vector2 Edge(float t)
        {
            float a = t * MathF.Tau * (img.FillClockwise ? 1f : -1f);
            // Screen Y grows downwards, so t = 0 points up and, clockwise, t = 0.25 points right.
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Stretches the direction to the nearer side of the rectangle. With half sizes 100 and
            // 50 at 45°, k is about 70.7 and the point lies 50 across and 50 up. An axis with
            // almost no share is left out, avoiding a division by zero.
            float k = MathF.Min(MathF.Abs(d.X) > 1e-5f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-5f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return c + d * k;
        }

        void Vert(Vector2 p)
        {
            // Maps the point's place in the rectangle to the same place in the source, then
            // divides by the texture size because rlgl takes coordinates from 0 to 1.
            float u = (src.X + (p.X - r.X) / r.Width * src.Width) / tex.Width;
            float v = (src.Y + (p.Y - r.Y) / r.Height * src.Height) / tex.Height;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---------------------------------------------------------------- texts

    private void DrawText(UiText txt, in UiDrawItem it)
    {
        if (txt.Chars.IsEmpty) return;
        var font = txt.Bold ? _fonts.Bold : _fonts.Regular;
        float size = txt.FontSize * it.Scale;
        var r = it.Rect;
        // The layout is rebuilt only when one of these inputs no longer matches; the old object is
        // then refilled rather than replaced.
        if (txt.LayoutCache is not TextLayout layout || !layout.Matches(txt.Version, size, r.Width, txt.Wrap, txt.Bold))
        {
            layout = txt.LayoutCache as TextLayout ?? new TextLayout();
            layout.Build(font, txt.Chars, txt.Version, size, r.Width, txt.Wrap, txt.Bold);
            txt.LayoutCache = layout;
        }
        float lineHeight = size * txt.LineSpacing;
        // The last line counts its size without spacing: three lines of size 20 at spacing 1.5
        // take 80.
        float total = lineHeight * (layout.LineCount - 1) + size;
        var align = txt.AlignFractions;
        float y = r.Y + (r.Height - total) * align.Y;
        var color = ToRl(it.Color);
        // Shadow and outline alphas are multiplied by the text's own, so they fade along with it.
        var shadow = txt.Shadow is { } s ? ToRl(s.WithAlpha(s.A * it.Color.A)) : default;
        var outline = txt.Outline is { } o ? ToRl(o.WithAlpha(o.A * it.Color.A)) : default;
        // Outline unit: size 48 gives 2, drawn 3 pixels out; sizes up to 24 keep 1.
        float px = MathF.Max(1f, size / 24f);
        for (int i = 0; i < layout.LineCount; i++)
        {
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding does not add up over the lines.
            var at = new Vector2(MathF.Round(r.X + (r.Width - layout.LineWidth(i)) * align.X), MathF.Round(y));
            var line = layout.Line(i);
            if (txt.Shadow != null) TextLayout.Draw(font, line, at + txt.ShadowOffset * it.Scale, size, shadow);
            if (txt.Outline != null)
            {
                // Eight copies, 45° apart, go over the shadow and under the text, forming the
                // outline.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    TextLayout.Draw(font, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * px * 1.5f, size, outline);
                }
            }
            TextLayout.Draw(font, line, at, size, color);
            y += lineHeight;
        }
    }
}
