using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Rendering;

/// <summary>What the camera paints behind the scene.</summary>
public enum CameraClear { Sky, SolidColor, Nothing }

/// <summary>
/// A perspective camera looking along its transform's +Z. Cameras draw in <see cref="Depth"/> order;
/// the UI canvases follow the last one.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Draw order among cameras; higher draws later (on top).</summary>
    public float Depth { get; set; }
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>Drawn over the camera's image, full screen; the material reads "_MainTex" and, when requested, "_DepthTex".</summary>
    public Material? PostPass { get; set; }
    /// <summary>Keep the camera's depth for <see cref="PostPass"/>.</summary>
    public bool RequestDepthTexture { get; set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            Camera? first = null;
            foreach (var c in cams)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == MainTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static float ScreenAspect
    {
        get
        {
            var s = Input.ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 16f / 9f;
        }
    }

    /// <summary>World to camera space (row-vector form, +Z forward).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>World point to window pixels (origin top left); Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        var size = Input.ScreenSize;
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        float z = MathF.Abs(p.Z) < 1e-5f ? 1e-5f : p.Z;
        float nx = p.X * f / (aspect * z), ny = p.Y * f / z;
        return new Vector3((nx * 0.5f + 0.5f) * size.X, (0.5f - ny * 0.5f) * size.Y, p.Z);
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var size = Input.ScreenSize;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = pixel.X / MathF.Max(1f, size.X) * 2f - 1f, ny = 1f - pixel.Y / MathF.Max(1f, size.Y) * 2f;
        var local = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Current.Cameras, this);
    protected internal override void OnDisabled() => RenderWorld.Current.Cameras.Remove(this);
}
