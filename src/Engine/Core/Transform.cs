/*
 * Stores a pose relative to the parent and derives the world pose from it on demand. Setters for
 * world values convert to local ones and go through LocalPosition and LocalRotation, which refuse
 * unusable input, then call Moved to bump Version and mark the subtree stale. Reading Position,
 * Rotation or LossyScale runs Refresh, which recomputes a stale pose from the parent's. Only
 * SetParent changes Parent, and it updates the child lists of both parents along with it.
 */
using System.Numerics;
using Moto.Engine.Maths;

namespace Moto.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world pose, kept until this transform or one above it changes: read many times a frame
    // (bones, wheels, colliders, cameras), it cost a walk to the root and back per read. Worked out
    // by the same operations in the same order as from scratch, so the numbers are the same bits.
    // A stale transform's descendants are all stale.
    private bool _worldStale = true;
    /// <summary>
    /// These three are valid only while _worldStale is false, so read them through the properties
    /// that call Refresh.
    /// </summary>
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>Bumped on every change to this transform's own pose; lets bodies notice teleports.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (!Mathx.IsFinite(value)) { Diagnostics.Log.Warning($"Refused non-finite position for '{Object.Name}'"); return; } _localPosition = value; Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            float len = value.Length();
            // Written as a negated test so that a NaN length, which fails every comparison, is
            // refused too.
            if (!(len > 1e-6f) || !float.IsFinite(len)) { Diagnostics.Log.Warning($"Refused degenerate rotation for '{Object.Name}'"); return; }
            // Stored at unit length: (0,0,0,2) has length 2 and is kept as (0,0,0,1).
            _localRotation = value * (1f / len);
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (!Mathx.IsFinite(value)) { Diagnostics.Log.Warning($"Refused non-finite scale for '{Object.Name}'"); return; } _localScale = value; Moved(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Maths.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        // Under an unrotated parent at (10,0,0) with scale 2, world (12,0,0) is stored as local
        // (1,0,0).
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }


    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Solves parent * local = world for local, matching the order of the product in Refresh.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Maths.Rotation.ToEuler(Rotation);
        set => Rotation = Maths.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    private void Refresh()
    {
        if (!_worldStale) return;
        if (Parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // Reading the parent refreshes it first, up to the nearest ancestor that is not stale.
            // A fresh transform therefore never sits under a stale one, which MarkStale depends
            // on.
            _worldPosition = Parent.TransformPoint(_localPosition);
            // Normalizing keeps rounding errors from building up down a long chain.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            _worldScale = Parent.LossyScale * _localScale;
        }
        _worldStale = false;
    }

    private void Moved()
    {
        // Only this transform's counter rises; descendants turn stale but keep their Version.
        Version++;
        MarkStale();
    }

    private void MarkStale()
    {
        // Stopping here is enough because everything below is stale already, so repeated moves
        // without a read between them do not walk the subtree again.
        if (_worldStale) return;
        _worldStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkStale();
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Maths.Rotation.Forward, Rotation);
        set => Rotation = Maths.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Maths.Rotation.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Maths.Rotation.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Scales, then rotates, then moves. InverseTransformPoint undoes the three in reverse order,
    /// so a change to one needs the same change in the other.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(LossyScale * local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 s = LossyScale;
        Vector3 v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        // An axis with zero scale has no inverse and comes back as 0.
        return new Vector3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }

    /// <summary>
    /// Directions ignore position and scale, so length is kept; TransformVector applies the scale
    /// as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(LossyScale * local, Rotation);

    /// <summary>Local-to-world matrix in the row-vector form of System.Numerics (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Multiplies whole matrices up to the root on each read, without the cached pose. It
            // keeps the skew that LossyScale drops, so under rotated, unevenly scaled parents it
            // can differ from TransformPoint.
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees in local space (or world space).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        Quaternion q = Maths.Rotation.Euler(eulerDegrees);
        // The right-hand factor acts first: q on the left turns about the world axes, q on the
        // right about the object's own.
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Maths.Rotation.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same q so that it keeps
        // facing the point alike. Half a turn about Y around the origin takes (1,0,0) to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 dir = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Maths.Rotation.LookRotation(dir, up);
    }

    /// <summary>Re-parents, keeping the world pose unless <paramref name="keepWorldPose"/> is false.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent, which also catches parenting to itself. A loop in the tree
        // would make Root and Refresh recurse without end.
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                Diagnostics.Log.Error($"Cannot parent '{Object.Name}' under its own child");
                return;
            }
        }
        // The world pose must be read before the link changes, since afterwards it would be worked
        // out from the new parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Under a stale parent it must be stale too, whatever it was.
        _worldStale = false;
        MarkStale();
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent scale of 2 becomes local 3. A zero parent axis gives 0,
            // so the old scale is lost on that axis.
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // With keepWorldPose false no setter has run, yet the world pose may have jumped, so the
        // change is counted here.
        Version++;
        Object.OnParentChanged();
    }

    public int SiblingIndex => Parent == null ? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // Clamped after the removal, so Count is the last slot: of three children two remain, and
        // int.MaxValue becomes 2.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of names joined with '/'.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        // Each part is matched against direct children only, and the first match in sibling order
        // is final: with two children named A, the path A/B looks only under the first.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.Object.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The names from the root down to this object, joined with '/'.</summary>
    public string Path => Parent == null ? Object.Name : Parent.Path + "/" + Object.Name;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (Transform? p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Returns 0 for a divisor near zero, where the quotient could be infinite or NaN and the local
    /// setters would refuse it.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
