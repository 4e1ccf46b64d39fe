using System.Numerics;
using Moto.Engine.Rendering;

namespace Moto.Engine.UI;

/// <summary>
/// A picture cut from a texture, with an optional 9-slice border (left, top, right, bottom in texture
/// pixels) so panels and buttons keep their rounded corners at any size.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name => Texture.Name;
    public Texture Texture { get; }
    /// <summary>The part of the texture used, in pixels from the top left.</summary>
    public Rect Rect { get; }
    /// <summary>Left, top, right, bottom border in pixels; zero for a plain picture.</summary>
    public Vector4 Border { get; }
    /// <summary>Pixels per world unit when drawn by a <see cref="SpriteRenderer"/>.</summary>
    public float PixelsPerUnit { get; }
    public bool HasBorder => Border != Vector4.Zero;

    public static Sprite Sliced(Texture texture, float border) => new(texture, null, new Vector4(border));
}
