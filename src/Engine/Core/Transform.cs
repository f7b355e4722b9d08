using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, and the parent/child tree.
/// Left-handed: y up, +z forward, +x right; angles in degrees.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? _parent;
    // The object's world, held here as well: the pose clock is read on every world-matrix query, and going
    // through the object would touch one more object each time.
    internal World? _world;
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world matrix is asked for many times a frame (culling, drawing, physics) while most objects,
    // the scenery above all, never move: it is kept until this transform's local pose, its parent or the
    // parent's own world matrix changes.
    private static long s_nextStamp;
    private int _localVersion;
    private int _cachedVersion = -1;
    private Transform? _cachedParent;
    private long _cachedParentStamp = -1;
    private long _stamp;
    private Matrix4 _cachedMatrix;
    // The world matrix is a plain offset (no turn, unit scale all the way up): a turned child then adds the
    // offset to its own matrix instead of multiplying by it, which gives the same terms.
    private bool _isOffset = true;
    // The world's pose clock when this transform and all its ancestors were last seen current: while no
    // pose in the world has changed since, the walk up the parents can be skipped.
    private long _checkedAt = -1;

    internal Transform()
    {
    }

    /// <summary>The parent transform; null for a root.</summary>
    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (this transform when it is a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/>, in order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Position among the parent's children, or among the scene's roots for a root; setting moves it there (clamped to
    /// the ends).
    /// </summary>
    public int SiblingIndex
    {
        get => _parent is null ? (GameObject.Scene?.IndexOfRoot(GameObject) ?? 0) : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) { GameObject.Scene?.MoveRoot(GameObject, value); return; }
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    /// <summary>Moves the transform to the front of its siblings.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the transform to the end of its siblings.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    // ---- Local pose ----

    /// <summary>Position relative to the parent (world position for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation relative to the parent; stored normalised.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <see cref="LocalRotation"/> as angles in degrees (z, then x, then y; see <see cref="Rotations.ToEuler"/>).
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set { _localRotation = Rotations.Euler(value); Touch(); }
    }

    // ---- World pose ----

    /// <summary>Position in world space; setting it keeps the parent and changes the local position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Touch(); }
    }

    /// <summary>Rotation in world space; setting it keeps the parent and changes the local rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            Touch();
        }
    }

    /// <see cref="Rotation"/> as angles in degrees (z, then x, then y; see <see cref="Rotations.ToEuler"/>).
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale ignoring any skew from rotated, non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The world direction of local +z; setting turns the transform to look along it with y up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world direction of local +x; setting turns the transform by the shortest arc to it.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The world direction of local +y; setting turns the transform by the shortest arc to it.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Sets the world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets the local position, rotation (normalised) and scale at once.</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        LocalRotation = rotation;
        _localScale = scale;
        Touch();
    }

    // ---- Conversions: points include scale, directions only rotation ----

    /// <summary>
    /// A point in this transform's local space (scale, rotation, position, then the parents') in world space.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = (IsTranslationOnly ? local : Vector3.Transform(local * _localScale, _localRotation)) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    // Folders, pool roots and most moving objects are neither turned nor scaled: their conversions are a
    // plain offset (the same values the full rotation and scale would give, without their cost).
    private bool IsTranslationOnly => _localRotation == Quaternion.Identity && _localScale == Vector3.One;

    /// <summary>A world point in this transform's local space (a zero scale axis gives 0 there).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        if (IsTranslationOnly) return p - _localPosition;
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    /// <summary>A local direction in world space: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction in local space: rotation only, length kept.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var v = Vector3.Transform(local * _localScale, _localRotation);
        return _parent is null ? v : _parent.TransformVector(v);
    }

    /// <summary>
    /// A world vector in local space: rotation and scale, no translation (a zero scale axis gives 0 there).
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 world)
    {
        var v = _parent is null ? world : _parent.InverseTransformVector(world);
        v = Vector3.Transform(v, Quaternion.Inverse(_localRotation));
        return SafeDivide(v, _localScale);
    }

    /// <summary>Column-vector matrix from local space to world space.</summary>
    public Matrix4 LocalToWorldMatrix
    {
        get
        {
            RefreshWorldMatrix();
            return _cachedMatrix;
        }
    }

    /// <summary>The world matrix as last refreshed: current right after <see cref="WorldStamp"/> was read.</summary>
    internal ref readonly Matrix4 CurrentWorldMatrix => ref _cachedMatrix;

    /// <summary>Changes whenever <see cref="LocalToWorldMatrix"/> does (and only then, short of a recompute).</summary>
    internal long WorldStamp
    {
        get
        {
            RefreshWorldMatrix();
            return _stamp;
        }
    }

    // Every change of a local pose moves the world's pose clock.
    private void Touch()
    {
        _localVersion++;
        if (_world is { } world) world._poseClock++;
    }

    private void RefreshWorldMatrix()
    {
        var parent = _parent;
        var world = _world;
        long now = world is null ? -1 : world._poseClock;
        if (now >= 0 && _checkedAt == now && _cachedVersion == _localVersion && ReferenceEquals(_cachedParent, parent)) return;
        RefreshFromParents(parent);
        _checkedAt = now;
    }

    private void RefreshFromParents(Transform? parent)
    {
        long parentStamp = parent is null ? 0 : parent.WorldStamp;
        if (_cachedVersion == _localVersion && ReferenceEquals(_cachedParent, parent) && _cachedParentStamp == parentStamp)
            return;
        if (_localRotation == Quaternion.Identity)
        {
            // Not turned: the parent's matrix with its axes scaled and moved by the offset, which is what
            // multiplying by the scale-and-offset matrix gives, term for term.
            var t = _localPosition;
            var k = _localScale;
            Matrix4 a = parent is null ? Matrix4.Identity : parent._cachedMatrix;
            Matrix4 r;
            r.m00 = a.m00 * k.X; r.m01 = a.m01 * k.Y; r.m02 = a.m02 * k.Z; r.m03 = a.m00 * t.X + a.m01 * t.Y + a.m02 * t.Z + a.m03;
            r.m10 = a.m10 * k.X; r.m11 = a.m11 * k.Y; r.m12 = a.m12 * k.Z; r.m13 = a.m10 * t.X + a.m11 * t.Y + a.m12 * t.Z + a.m13;
            r.m20 = a.m20 * k.X; r.m21 = a.m21 * k.Y; r.m22 = a.m22 * k.Z; r.m23 = a.m20 * t.X + a.m21 * t.Y + a.m22 * t.Z + a.m23;
            r.m30 = a.m30 * k.X; r.m31 = a.m31 * k.Y; r.m32 = a.m32 * k.Z; r.m33 = a.m30 * t.X + a.m31 * t.Y + a.m32 * t.Z + a.m33;
            _cachedMatrix = r;
            _isOffset = (parent is null || parent._isOffset) && k == Vector3.One;
        }
        else
        {
            var m = Matrix4.TRS(_localPosition, _localRotation, _localScale);
            if (parent is not null && parent._isOffset)
            {
                // Pools and folders: the parent only moves its children.
                ref readonly var a = ref parent._cachedMatrix;
                m.m03 += a.m03;
                m.m13 += a.m13;
                m.m23 += a.m23;
            }
            else if (parent is not null)
            {
                m = parent._cachedMatrix * m;
            }
            _cachedMatrix = m;
            _isOffset = false;
        }
        _cachedVersion = _localVersion;
        _cachedParent = parent;
        _cachedParentStamp = parentStamp;
        _stamp = ++s_nextStamp;
    }

    /// <summary>
    /// Column-vector matrix from world space to local space (the inverse of <see cref="LocalToWorldMatrix"/>).
    /// </summary>
    public Matrix4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    // ---- Movement ----

    /// <summary>
    /// Moves by <paramref name="delta"/>, along local axes (rotation only) unless <paramref name="worldSpace"/>.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by three angles (z, then x, then y), about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>
    /// Turns <paramref name="degrees"/> about <paramref name="axis"/>, a local axis unless
    /// <paramref name="worldSpace"/>.
    /// </summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>
    /// Turns <paramref name="degrees"/> about the world <paramref name="axis"/> through the world
    /// <paramref name="point"/>, moving and rotating the transform.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>
    /// Turns the transform so +z points at <paramref name="worldPoint"/>, with world y up; nothing happens when it
    /// stands on the point.
    /// </summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>
    /// Turns the transform so +z points at <paramref name="worldPoint"/>, keeping +y as near <paramref name="worldUp"/>
    /// as it can; nothing happens when it stands on the point.
    /// </summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <summary>Turns the transform so +z points at <paramref name="target"/>'s position, with world y up.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // ---- Hierarchy ----

    /// <summary>
    /// Re-parents; <paramref name="keepWorldPose"/> says whether the world pose stays (local pose then
    /// changes) or the local pose stays. Null detaches to a root of the object's scene.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose)
    {
        ThrowIfDestroyed();
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            for (var p = parent; p is not null; p = p._parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become its own descendant.");
        }
        if (ReferenceEquals(parent, _parent)) return;
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        GameObject.World.Reparent(this, parent);
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            var ps = _parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(scale, ps);
            Touch();
        }
    }

    /// <summary>A child by name or relative path "A/B", inactive children included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            for (int i = 0; i < t._children.Count; i++)
            {
                var c = t._children[i];
                if (!c._destroyed && c.GameObject.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>True when <paramref name="parent"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public string Path => _parent is null ? GameObject.Name : _parent.Path + "/" + GameObject.Name;

    /// <summary>Makes every child a root of the scene, keeping its world pose.</summary>
    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
