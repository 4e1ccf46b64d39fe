/*
 * Draws the state of the physics world as wire shapes in screen space, over the finished picture
 * and without regard to the scene's depth. Draw stores the frame size and camera projection, walks
 * the physics lists, and breaks the shapes down to Line, which cuts at the near plane and projects
 * through Screen. The stored view must therefore be set before a shape helper runs. Scene
 * components that are marker sources draw through Pen, which converts their colours and feeds the
 * same helpers. The caption comes last and keeps its encoded text between changes.
 */
using System.Numerics;
using System.Text;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;
using Moto.Engine.Raylib.UI;
using Raylib_cs;
using Camera = Moto.Engine.Rendering.Camera;
using Color = Moto.Engine.Maths.Color;
using RColor = Raylib_cs.Color;
using Transform = Moto.Engine.Core.Transform;

namespace Moto.Engine.Raylib.Debug;

/// <summary>
/// The F4 view: every collider as a wire shape over the picture (static grey, moving orange, asleep blue,
/// kinematic violet, triggers yellow), the contacts of the last step with their normals, wheel rays
/// with their ground hits and sideways slip, joint anchors and axes, body centres of mass, character
/// movers' capsules and nav agents' ways to their destinations.
/// </summary>
internal sealed class PhysicsView
{
    /// <summary>
    /// Twenty segments give steps of 18 degrees. Keep the number even: Arc takes half of it, and 21
    /// would give 10 steps of about 17.1 degrees, ending the half circle near 171.
    /// </summary>
    private const int CircleSegments = 20;
    // Past this many mesh triangles a mesh collider draws its bounds only.
    private const int MaxMeshTriangles = 4000;
    /// <summary>
    /// Smallest depth in front of the camera that is projected; it keeps Screen from dividing by
    /// zero or by a negative depth.
    /// </summary>
    private const float Near = 0.05f;

    private static readonly RColor Static = new(170, 180, 170, 200);
    private static readonly RColor Moving = new(255, 150, 40, 255);
    private static readonly RColor Asleep = new(90, 140, 255, 230);
    private static readonly RColor Kinematic = new(200, 110, 255, 255);
    private static readonly RColor Trigger = new(255, 230, 60, 220);
    /// <summary>
    /// Also marks joints that are not formed.
    /// </summary>
    private static readonly RColor Contact = new(255, 60, 60, 255);
    private static readonly RColor RayFree = new(150, 150, 150, 220);
    /// <summary>
    /// Also marks character movers that stand on the ground.
    /// </summary>
    private static readonly RColor RayHit = new(80, 255, 120, 255);
    private static readonly RColor Slip = new(255, 80, 200, 255);
    /// <summary>
    /// Also used for nav agents and their ways.
    /// </summary>
    private static readonly RColor Joint = new(80, 230, 255, 255);

    /// <summary>
    /// Kept between frames so that copying contacts does not need a new list each time.
    /// </summary>
    private readonly List<(Vector3 Point, Vector3 Normal, bool Trigger)> _contacts = new();
    private readonly StringBuilder _sb = new();
    private readonly Pen _pen;

    public PhysicsView() => _pen = new Pen(this);
    /// <summary>
    /// Text as UTF-8 bytes ending in a zero byte; at first only the terminator, which is an empty
    /// caption.
    /// </summary>
    private byte[] _caption = [0];
    /// <summary>
    /// Counts are not negative, and the time since negative infinity is infinite, so the first call
    /// to Caption passes both tests and builds the text.
    /// </summary>
    private (int, int, int, int) _captionCounts = (-1, -1, -1, -1);
    private double _captionTime = double.NegativeInfinity;

    /// <summary>
    /// Set by Draw once a physics world and a camera are found, and read by Line and Screen.
    /// </summary>
    private Matrix4x4 _worldToCamera;
    private float _focal, _aspect, _width, _height;

    public bool Visible { get; set; }

    public void Draw(Fonts fonts)
    {
        if (!Visible) return;
        // The size is read before the early return below, because Caption needs the width even
        // with nothing to draw.
        _width = Raylib_cs.Raylib.GetRenderWidth();
        _height = Raylib_cs.Raylib.GetRenderHeight();
        var physics = Runtime.World.ModuleIfPresent<PhysicsWorld>();
        var camera = Camera.Main;
        if (physics == null || camera == null)
        {
            Caption(fonts, 0, 0, 0, 0);
            return;
        }
        _aspect = _height > 0 ? _width / _height : 1f;
        // Dividing by 360 turns the full angle in degrees into half of it in radians. A field of
        // view of 90 gives 1 / tan 45° = 1, and 60 gives about 1.73, so a narrower view magnifies
        // more.
        _focal = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _worldToCamera = camera.WorldToCamera;

        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Disabled colliders are not drawn, yet the caption still counts them.
            if (c.IsActiveAndEnabled) DrawCollider(c, ColorOf(c));
        }
        var bodies = physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Kinematic is tested before sleeping, as in ColorOf, so a body's cross matches its
            // non-trigger colliders.
            Cross(b.WorldCenterOfMass, 0.08f, b.IsKinematic ? Kinematic : b.IsSleeping ? Asleep : Moving);
        }

        _contacts.Clear();
        physics.CopyContacts(_contacts);
        foreach (var (point, normal, trigger) in _contacts)
        {
            Cross(point, 0.06f, trigger ? Trigger : Contact);
            Line(point, point + normal * 0.35f, trigger ? Trigger : Contact);
        }

        var wheels = physics.Wheels;
        for (int i = 0; i < wheels.Count; i++) DrawWheel(wheels[i]);

        var movers = physics.Movers;
        for (int i = 0; i < movers.Count; i++) DrawMover(movers[i]);
        var agents = physics.Agents;
        for (int i = 0; i < agents.Count; i++) DrawAgent(agents[i]);

        var joints = physics.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.IsActiveAndEnabled) continue;
            // The axis is drawn 0.3 to each side of the anchor.
            Vector3 a = j.WorldAnchor, axis = j.WorldAxis * 0.3f;
            Line(a - axis, a + axis, Joint);
            Cross(a, 0.05f, j.IsFormed ? Joint : Contact);
        }
        // Markers come before the caption so that the caption's panel lies over them.
        DrawMarkers();
        Caption(fonts, bodies.Count, colliders.Count, _contacts.Count, wheels.Count);
    }

    // Markers that scene components put up for whoever looks at the scene's layout.
    private void DrawMarkers()
    {
        var components = Runtime.World.AllComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IMarkerSource source && components[i].IsActiveAndEnabled)
            {
                // Guarded per source: one that throws is logged and the rest are still drawn,
                // along with the caption. What it drew before failing stays, and the error is
                // logged again each frame it recurs.
                try { source.DrawMarkers(_pen); }
                catch (Exception e) { Log.Error($"Markers of {components[i]} failed: {e.Message}"); }
            }
    }

    private sealed class Pen(PhysicsView view) : IMarkerPen
    {
        /// <summary>
        /// Clamped before the cast because a byte cannot hold more than 255: a channel of 1.4
        /// becomes 255. Fractions are cut off, so 0.5 becomes 127.
        /// </summary>
        private static RColor Of(Color c) => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

        public void Line(Vector3 from, Vector3 to, Color color) => view.Line(from, to, Of(color));

        public void Sphere(Vector3 centre, float radius, Color color)
        {
            // Three circles in the world's XY, XZ and YZ planes stand for the sphere.
            var c = Of(color);
            view.Circle(centre, Vector3.UnitX * radius, Vector3.UnitY * radius, c);
            view.Circle(centre, Vector3.UnitX * radius, Vector3.UnitZ * radius, c);
            view.Circle(centre, Vector3.UnitY * radius, Vector3.UnitZ * radius, c);
        }

        public void Box(Vector3 centre, Quaternion rotation, Vector3 size, Color color)
        {
            var c = Of(color);
            Span<Vector3> p = stackalloc Vector3[8];
            // The bits of k choose the corner: bit 0 for X, bit 1 for Y, bit 2 for Z. So k = 5 is
            // +X, -Y, +Z. Size is the full edge length, hence the halves.
            for (int k = 0; k < 8; k++)
                p[k] = centre + Vector3.Transform(new Vector3((k & 1) != 0 ? 0.5f : -0.5f, (k & 2) != 0 ? 0.5f : -0.5f, (k & 4) != 0 ? 0.5f : -0.5f) * size, rotation);
            // Corners joined by an edge differ in one bit. Starting only where that bit is clear
            // draws an edge once: 8 corners times 3 bits, halved, is 12 lines.
            for (int k = 0; k < 8; k++)
                for (int bit = 1; bit < 8; bit <<= 1)
                    if ((k & bit) == 0) view.Line(p[k], p[k | bit], c);
        }
    }

    private static RColor ColorOf(Collider c)
    {
        // The trigger test comes first, so a trigger on a moving body is still yellow. A collider
        // without a body counts as static.
        if (c.IsTrigger) return Trigger;
        var body = c.AttachedBody;
        if (body == null) return Static;
        if (body.IsKinematic) return Kinematic;
        return body.IsSleeping ? Asleep : Moving;
    }

    // ------------------------------------------------------------------ shapes

    private void DrawCollider(Collider c, RColor color)
    {
        var t = c.Transform;
        // A collider of another type matches no case and draws nothing.
        switch (c)
        {
            case BoxCollider box:
            {
                Vector3 h = box.Size * 0.5f, o = box.Center;
                Span<Vector3> p = stackalloc Vector3[8];
                // Corners go through the whole transform one by one, so scale and rotation shape
                // the drawn box. The corner and edge numbering is the one Pen.Box uses.
                for (int k = 0; k < 8; k++)
                    p[k] = t.TransformPoint(o + new Vector3((k & 1) != 0 ? h.X : -h.X, (k & 2) != 0 ? h.Y : -h.Y, (k & 4) != 0 ? h.Z : -h.Z));
                for (int k = 0; k < 8; k++)
                    for (int bit = 1; bit < 8; bit <<= 1)
                        if ((k & bit) == 0) Line(p[k], p[k | bit], color);
                break;
            }
            case SphereCollider sphere:
            {
                Vector3 centre = t.TransformPoint(sphere.Center);
                // The largest scale axis sets the radius, so the sphere stays round under uneven
                // scale: radius 0.5 with scale (1, -3, 2) is drawn at 1.5.
                float r = sphere.Radius * MaxAbs(t.LossyScale);
                Circle(centre, t.Right * r, t.Up * r, color);
                Circle(centre, t.Up * r, t.Forward * r, color);
                Circle(centre, t.Forward * r, t.Right * r, color);
                break;
            }
            case CapsuleCollider capsule:
                DrawCapsule(capsule, t, color);
                break;
            case MeshCollider mesh:
                DrawMesh(mesh, t, color);
                break;
        }
    }

    private void DrawCapsule(CapsuleCollider capsule, Transform t, RColor color)
    {
        // Absolute values keep a mirrored transform from giving negative lengths.
        Vector3 s = Vector3.Abs(t.LossyScale);
        Vector3 axisLocal = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along = Vector3.Dot(s, axisLocal);
        // The radius follows the larger of the two scales across the axis; the height follows the
        // scale along it.
        float across = capsule.Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = capsule.Radius * across;
        // Distance from the centre to each cap's centre. Height 2 and radius 0.5 at scale 1 give
        // 0.5. A height below two radii gives 0, and the capsule is drawn as a sphere.
        float half = MathF.Max(0f, capsule.Height * along * 0.5f - r);
        Vector3 centre = t.TransformPoint(capsule.Center);
        Vector3 axis = t.TransformDirection(axisLocal);
        // Must not be parallel to the axis, or the cross product below would be zero. An X capsule
        // therefore takes Y, and the others take X.
        Vector3 u = t.TransformDirection(capsule.Direction == 0 ? Vector3.UnitY : Vector3.UnitX);
        Vector3 v = Vector3.Cross(axis, u);
        Vector3 top = centre + axis * half, bottom = centre - axis * half;
        Circle(top, u * r, v * r, color);
        Circle(bottom, u * r, v * r, color);
        foreach (var side in (ReadOnlySpan<Vector3>)[u, -u, v, -v]) Line(top + side * r, bottom + side * r, color);
        // Two crossed half circles make each cap; the sign of the axis makes them bulge outwards.
        Arc(top, u * r, axis * r, color);
        Arc(top, v * r, axis * r, color);
        Arc(bottom, u * r, -axis * r, color);
        Arc(bottom, v * r, -axis * r, color);
    }

    private void DrawMover(CharacterMover mover)
    {
        var color = mover.IsGrounded ? RayHit : Moving;
        // Taken from the mover unscaled, and the capsule stays upright: the transform gives only
        // its position.
        float r = mover.Radius, half = MathF.Max(0f, mover.Height * 0.5f - r);
        Vector3 centre = mover.Transform.Position + mover.Center;
        Vector3 top = centre + Vector3.UnitY * half, bottom = centre - Vector3.UnitY * half;
        Vector3 u = Vector3.UnitX * r, v = Vector3.UnitZ * r, axis = Vector3.UnitY * r;
        Circle(top, u, v, color);
        Circle(bottom, u, v, color);
        foreach (var side in (ReadOnlySpan<Vector3>)[u, -u, v, -v]) Line(top + side, bottom + side, color);
        Arc(top, u, axis, color);
        Arc(top, v, axis, color);
        Arc(bottom, u, -axis, color);
        Arc(bottom, v, -axis, color);
        // Half the velocity vector, so the line shows the way covered in half a second.
        Line(centre, centre + mover.Velocity * 0.5f, Slip);
    }

    // Where the agent stands, the straight way to its destination and the circle it stops in.
    private void DrawAgent(NavAgent agent)
    {
        Vector3 p = agent.Transform.Position;
        Cross(p, 0.15f, Joint);
        if (!agent.HasPath) return;
        Vector3 d = agent.Destination;
        // Brought to the agent's height so that the line and the circle lie level; a destination
        // on another floor is shown at this one.
        d.Y = p.Y;
        Line(p, d, Joint);
        // A stopping distance of zero still gets a visible circle.
        float r = MathF.Max(agent.StoppingDistance, 0.1f);
        Circle(d, Vector3.UnitX * r, Vector3.UnitZ * r, Joint);
    }

    private void DrawMesh(MeshCollider collider, Transform t, RColor color)
    {
        var mesh = collider.Mesh;
        if (mesh == null) return;
        // Rounded down to whole triangles, so 10 indices count as 9.
        int count = mesh.DrawnIndexCount / 3 * 3;
        // At three lines a triangle, the limit allows 12,000 lines per collider each frame. The
        // bounds are drawn as they are, without the transform.
        if (count / 3 > MaxMeshTriangles)
        {
            var (min, max) = collider.Bounds;
            DrawAabb(min, max, color);
            return;
        }
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        for (int i = 0; i < count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // As an unsigned number a negative index becomes huge, so one comparison catches both
            // ends. A bad index ends this mesh; the triangles before it stay drawn.
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length) return;
            Vector3 pa = t.TransformPoint(positions[a]), pb = t.TransformPoint(positions[b]), pc = t.TransformPoint(positions[c]);
            Line(pa, pb, color);
            Line(pb, pc, color);
            Line(pc, pa, color);
        }
    }

    private void DrawAabb(Vector3 min, Vector3 max, RColor color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
            p[k] = new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z);
        for (int k = 0; k < 8; k++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((k & bit) == 0) Line(p[k], p[k | bit], color);
    }

    // The ray each wheel casts, where it met the ground, the tyre and its sideways slip.
    private void DrawWheel(PhysicsWheel wheel)
    {
        if (!wheel.IsActiveAndEnabled) return;
        Vector3 top = wheel.Transform.Position;
        // The ray follows the body's up axis, or the wheel's own when it has no body.
        Vector3 up = wheel.AttachedBody?.Transform.Up ?? wheel.Transform.Up;
        // The ray's full reach is the suspension travel plus the radius: 0.2 and 0.3 give 0.5. It
        // is drawn this long only when nothing was hit.
        Vector3 end = top - up * (wheel.SuspensionDistance + wheel.Radius);
        bool grounded = wheel.GetGroundHit(out var hit);
        Line(top, grounded ? hit.Point : end, grounded ? RayHit : RayFree);
        Cross(top, 0.05f, grounded ? RayHit : RayFree);
        wheel.GetWorldPose(out var centre, out var rotation);
        // Both vectors are scaled to the radius, so the circle has the tyre's size and the spoke
        // ends on its edge.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation) * wheel.Radius;
        Vector3 wheelUp = Vector3.Transform(Vector3.UnitY, rotation) * wheel.Radius;
        Circle(centre, forward, wheelUp, grounded ? RayHit : RayFree);
        Line(centre, centre + forward, grounded ? RayHit : RayFree); // shows the spin
        if (!grounded) return;
        Cross(hit.Point, 0.07f, RayHit);
        // The sign of the slip picks the side. The clamp keeps a wild slide from stretching the
        // line beyond 2.
        Line(hit.Point, hit.Point + hit.SidewaysDir * Math.Clamp(hit.SidewaysSlip, -2f, 2f), Slip);
    }

    // ------------------------------------------------------------------ drawing

    private void Circle(Vector3 centre, Vector3 a, Vector3 b, RColor color)
    {
        // The lengths of a and b are the radii and the two should be perpendicular. The last step
        // is a full turn, so the ring closes where it began.
        Vector3 previous = centre + a;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = i * (2f * MathF.PI / CircleSegments);
            Vector3 next = centre + a * MathF.Cos(angle) + b * MathF.Sin(angle);
            Line(previous, next, color);
            previous = next;
        }
    }

    // Half circle from +a over b to −a.
    private void Arc(Vector3 centre, Vector3 a, Vector3 b, RColor color)
    {
        Vector3 previous = centre + a;
        // Same step as Circle but half as many: 10 times 18 degrees is 180.
        for (int i = 1; i <= CircleSegments / 2; i++)
        {
            float angle = i * (2f * MathF.PI / CircleSegments);
            Vector3 next = centre + a * MathF.Cos(angle) + b * MathF.Sin(angle);
            Line(previous, next, color);
            previous = next;
        }
    }

    private void Cross(Vector3 p, float size, RColor color)
    {
        Line(p - Vector3.UnitX * size, p + Vector3.UnitX * size, color);
        Line(p - Vector3.UnitY * size, p + Vector3.UnitY * size, color);
        Line(p - Vector3.UnitZ * size, p + Vector3.UnitZ * size, color);
    }

    /// <summary>A world segment drawn over the picture, cut where it passes behind the camera's near plane.</summary>
    private void Line(Vector3 a, Vector3 b, RColor color)
    {
        Vector3 ca = Vector3.Transform(a, _worldToCamera), cb = Vector3.Transform(b, _worldToCamera);
        // Depth grows forwards along Z here. A segment wholly nearer than the limit is dropped.
        if (ca.Z < Near && cb.Z < Near) return;
        // Moves the near end along the segment to the limit. Depths -0.95 and 1.05 give 1 / 2 =
        // 0.5, which lands on 0.05. The divisor cannot be zero, because only one end is below the
        // limit.
        if (ca.Z < Near) ca = Vector3.Lerp(ca, cb, (Near - ca.Z) / (cb.Z - ca.Z));
        else if (cb.Z < Near) cb = Vector3.Lerp(cb, ca, (Near - cb.Z) / (ca.Z - cb.Z));
        Raylib_cs.Raylib.DrawLineEx(Screen(ca), Screen(cb), 2f, color);
    }

    /// <summary>
    /// Perspective division, then from -1..1 to pixels. A point straight ahead lands in the middle.
    /// Y is subtracted because pixels count downwards, and X is divided by the aspect because the
    /// field of view is vertical.
    /// </summary>
    private Vector2 Screen(Vector3 c) => new(
        (c.X * _focal / (_aspect * c.Z) * 0.5f + 0.5f) * _width,
        (0.5f - c.Y * _focal / c.Z * 0.5f) * _height);

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private void Caption(Fonts fonts, int bodies, int colliders, int contacts, int wheels)
    {
        var counts = (bodies, colliders, contacts, wheels);
        double now = Raylib_cs.Raylib.GetTime();
        // A change that comes too soon leaves the stored counts alone, so it still differs on
        // later frames and is picked up once the quarter second has passed.
        if (counts != _captionCounts && now - _captionTime >= 0.25)
        {
            // Rebuilt when a count changes, at most four times a second, like the probe overlay.
            _captionCounts = counts;
            _captionTime = now;
            _sb.Clear().Append("physics: ").Append(bodies).Append(" bodies  ").Append(colliders).Append(" colliders  ")
                .Append(contacts).Append(" contacts  ").Append(wheels).Append(" wheels").Append('\0');
            _caption = Encoding.UTF8.GetBytes(_sb.ToString());
        }
        const float size = 18f;
        float w = TextLayout.Measure(fonts.Regular, _caption, size);
        // Right-aligned: the text ends 24 pixels from the edge, and its panel, 10 wider on each
        // side, ends 14 from it.
        float x = _width - w - 24f;
        Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(x - 10f, 8f, w + 20f, size + 12f), 0.2f, 6, new RColor(10, 14, 20, 190));
        TextLayout.Draw(fonts.Regular, _caption, new Vector2(x, 14f), size, new RColor(220, 235, 255, 255));
    }
}
