/*
 * Wheels add sections through AddSkidMark and pass back the index it returned, which links
 * sections into streaks. Adding only writes to the ring and sets updated; the late-frame pass then
 * rebuilds the mesh once, however many sections arrived. OnCreated has to run first, as it fills
 * the ring and sizes the buffers. The first late frame also gives active wheels their
 * WheelSkidmarks.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;

namespace Moto.Game.Bike;

/// <summary>
/// The scene's tyre marks: a fixed ring of mark sections, drawn as one mesh whose vertex alpha is each
/// section's opacity. The oldest sections are overwritten once the ring is full.
/// </summary>
public sealed class Skidmarks : Component
{
    public sealed class markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl, posr;
        public float intensity;
        /// <summary>
        /// Running number of the previous section in the streak, not a ring slot; −1 marks the
        /// start of a streak.
        /// </summary>
        public int lastIndex;
    }

    /// <summary>
    /// Read when the buffers are sized and again in each slot calculation, so it must not change
    /// after creation.
    /// </summary>
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;
    /// <summary>
    /// Counts sections ever added and is not capped; the remainder by maxMarks gives the slot, so
    /// section 1030 of a 1024 ring sits in slot 6.
    /// </summary>
    public int numMarks;
    public markSection[] skidmarks = [];
    public bool updated;
    public bool skidmake;

    /// <summary>The mesh the marks are drawn with (the renderer's on this object, when there is one).</summary>
    public Mesh mesh = null!;

    private Vector3[] _positions = [], _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];

    protected override void OnCreated()
    {
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new markSection();
        var renderer = GetComponent<MeshRenderer>();
        mesh = renderer?.Mesh ?? new Mesh { Name = "skidmarks" };
        mesh.IsDynamic = true;
        if (renderer != null) renderer.Mesh = mesh;
        // Sized once for a full ring, so rebuilding never allocates.
        _positions = new Vector3[4 * maxMarks];
        _normals = new Vector3[4 * maxMarks];
        _uvs = new Vector2[4 * maxMarks];
        _colors = new Color[4 * maxMarks];
        _indices = new int[6 * maxMarks];
        for (int k = 0; k < maxMarks; k++)
        {
            // Each quad has the same corner coordinates, so they are written once and Rebuild
            // leaves them alone.
            _uvs[4 * k] = new Vector2(0, 0);
            _uvs[4 * k + 1] = new Vector2(1, 0);
            _uvs[4 * k + 2] = new Vector2(0, 1);
            _uvs[4 * k + 3] = new Vector2(1, 1);
        }
        mesh.Positions = _positions;
        mesh.Normals = _normals;
        mesh.Uvs = _uvs;
        mesh.Colors = _colors;
        mesh.Indices = _indices;
        mesh.IndexCount = 0;
    }

    protected override void OnStart()
    {
        // Sections are stored in world coordinates.
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
    }

    /// <summary>Adds a section and returns its index for the next section of the streak; −1 when nothing was added.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        // Rejected before anything is written, so the ring is unchanged and the caller's streak
        // ends.
        if (intensity < 0f) return -1;
        var curr = skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var last = skidmarks[lastIndex % maxMarks];
            // Travel crossed with the normal points across the track. Two sections at the same
            // spot give a zero side, and so a mark of no width there.
            Vector3 side = Mathx.NormalizedOrZero(Vector3.Cross(curr.pos - last.pos, normal));
            float half = markWidth * 0.5f;
            curr.posl = curr.pos + side * half;
            curr.posr = curr.pos - side * half;
            curr.tangent = new Vector4(side, 1f);
            // The first section of a streak had no direction when it was added, so it takes its
            // edges from the second.
            if (last.lastIndex == -1)
            {
                last.tangent = curr.tangent;
                last.posl = last.pos + side * half;
                last.posr = last.pos - side * half;
            }
        }
        updated = true;
        // Returns the number before the increment, which is the section just written.
        return numMarks++;
    }

    protected override void OnLateFrame()
    {
        if (!skidmake)
        {
            AttachToWheels();
            skidmake = true;
        }
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    private static void AttachToWheels()
    {
        var all = Runtime.World.AllComponents;
        // Walked by index because AddComponent may grow the list during the loop.
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not PhysicsWheel wheel || wheel.IsDestroyed || !wheel.Object.ActiveInHierarchy) continue;
            if (wheel.GetComponent<WheelSkidmarks>() == null) wheel.Object.AddComponent<WheelSkidmarks>();
        }
    }

    /// <summary>Whether ring entry <paramref name="i"/> draws a quad: it continues a streak whose previous section is still kept.</summary>
    public bool IsDrawable(int i)
    {
        if (i >= numMarks || i >= maxMarks) return false;
        int last = skidmarks[i].lastIndex;
        // With 1030 sections added to 1024 slots, numbers 6 to 1029 remain and the predecessor
        // must be 7 or more. An overwritten predecessor's slot holds a newer section, and a quad
        // drawn to it would stretch across the scene.
        return last != -1 && last > numMarks - maxMarks;
    }

    private void Rebuild()
    {
        // Counts quads, not ring entries: skipped entries leave no gap, and k never exceeds
        // maxMarks, so the writes stay inside the buffers.
        int k = 0;
        int count = Math.Min(numMarks, maxMarks);
        for (int i = 0; i < count; i++)
        {
            if (!IsDrawable(i)) continue;
            var curr = skidmarks[i];
            var last = skidmarks[curr.lastIndex % maxMarks];
            int v = 4 * k;
            _positions[v] = last.posl;
            _positions[v + 1] = last.posr;
            _positions[v + 2] = curr.posl;
            _positions[v + 3] = curr.posr;
            _normals[v] = _normals[v + 1] = last.normal;
            _normals[v + 2] = _normals[v + 3] = curr.normal;
            _colors[v] = _colors[v + 1] = new Color(0, 0, 0, last.intensity);
            _colors[v + 2] = _colors[v + 3] = new Color(0, 0, 0, curr.intensity);
            int t = 6 * k;
            // Two triangles with the same winding share the edge between corners v + 1 and v + 2.
            _indices[t] = v;
            _indices[t + 1] = v + 2;
            _indices[t + 2] = v + 1;
            _indices[t + 3] = v + 2;
            _indices[t + 4] = v + 3;
            _indices[t + 5] = v + 1;
            k++;
        }
        // Limits drawing to the quads just written; older data further along the buffers is
        // ignored.
        mesh.IndexCount = 6 * k;
        mesh.MarkChanged();
    }
}
