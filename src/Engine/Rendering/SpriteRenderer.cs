using System.Numerics;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Rendering;

/// <summary>
/// A flat textured quad in the scene, facing the object's −Z (toward a camera behind it), sized by the
/// sprite's pixels over <see cref="Sprite.PixelsPerUnit"/>. Its material defaults to an unlit transparent one.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;

    public SpriteRenderer()
    {
        SharedMaterial = new Material("sprite", ShaderKind.Unlit) { Transparent = true, DoubleSided = true };
        CastShadows = false;
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (SharedMaterial is { } m) m.MainTexture = value?.Texture;
        }
    }

    /// <summary>Tint multiplied with the material colour.</summary>
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Always turn toward the camera.</summary>
    public bool Billboard { get; set; }

    /// <summary>World size of the quad before the transform's scale.</summary>
    public Vector2 Size => _sprite == null ? Vector2.One : new Vector2(_sprite.Rect.Width, _sprite.Rect.Height) / _sprite.PixelsPerUnit;
}
