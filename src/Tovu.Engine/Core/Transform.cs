namespace Tovu.Engine.Core;

/// <summary>Placement of an object relative to its parent; every object has exactly one.</summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _dirty = true;
    // Whether a child may be clean: set by a child that cleans its matrix, cleared once marking has
    // made every child dirty. A moving crowd whose figures' parts are never read as matrices then
    // marks only its roots, without visiting their children.
    bool _cleanBelow;

    internal Transform? parentRef;
    internal readonly List<Transform> children = new();
    internal bool compactPending;
    /// <summary>Bumped whenever the world placement may have changed, so readers can skip an unchanged transform without reading its matrix.</summary>
    internal int changeStamp;
    /// <summary>Colliders in a physics world that follow this transform.</summary>
    internal int collidersHere;
    /// <summary>
    /// Bumped whenever a transform that carries colliders may have moved (any world). After the
    /// world has placed its colliders every such transform is clean, so any later change to where
    /// one is reaches its marking, directly or from a moved parent. Written and read like
    /// <see cref="GameObject.layerChanges"/>, which says why that is safe.
    /// </summary>
    internal static int colliderMoves;
    /// <summary>
    /// Cache lines to ask for ahead of reading a transform's world matrix: the matrix comes after
    /// the other fields, and ends in the third or the fourth line, by where the object starts in its first.
    /// </summary>
    internal const int LinesToMatrix = 4;

    public Transform? parent => parentRef;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef != null) t = t.parentRef;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied Y, X, Z.</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => localRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!_dirty) return _world;
            // The new matrix is returned from registers, not read back from the field just
            // written: a read of a store still on its way cannot be served from the store buffer
            // and waits until the store lands, which in a large crowd means a trip to memory.
            var world = MathUtil.Trs(_localPosition, _localRotation, _localScale);
            if (parentRef != null)
            {
                world *= parentRef.localToWorldMatrix;
                parentRef._cleanBelow = true;
            }
            _world = world;
            _dirty = false;
            return world;
        }
    }

    public Vector3 position
    {
        get => parentRef == null ? _localPosition : Vector3.Transform(_localPosition, parentRef.localToWorldMatrix);
        set
        {
            if (parentRef == null) { localPosition = value; return; }
            Matrix4x4.Invert(parentRef.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    // System.Numerics composes "a then b" as b * a: the parent's turn is applied after the local one.
    public Quaternion rotation
    {
        get => parentRef == null ? _localRotation : parentRef.rotation * _localRotation;
        set => localRotation = parentRef == null
            ? value
            : Quaternion.Inverse(parentRef.rotation) * value;
    }

    /// <summary>Scale along the world axes, ignoring rotation shear.</summary>
    public Vector3 lossyScale => parentRef == null ? _localScale : _localScale * parentRef.lossyScale;

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEulerDegrees(rotation);
        set => rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The object's forward axis (+Z) in world space.</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Turns the forward axis toward a world point, keeping the world up.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-10f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Re-parents. With worldPositionStays the world placement is kept, else the local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef) return;
        for (var t = newParent; t != null; t = t.parentRef)
            if (t == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var wasActive = gameObjectRef.activeInHierarchy;

        if (parentRef != null) parentRef.children.Remove(this);
        else gameObjectRef.scene?.roots.Remove(gameObjectRef);

        parentRef = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.gameObjectRef.scene != gameObjectRef.scene)
                SceneSystem.MoveTree(gameObjectRef, newParent.gameObjectRef.scene);
        }
        else gameObjectRef.scene?.roots.Add(gameObjectRef);

        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();

        var isActive = gameObjectRef.activeInHierarchy;
        if (wasActive != isActive) Lifecycle.HierarchyActivationChanged(gameObjectRef, isActive);
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Moves this object to the end of its parent's children: it is drawn over its siblings and hit before them.</summary>
    public void SetAsLastSibling()
    {
        if (parentRef == null) return; // a root's place among the roots does not decide what is drawn over what
        parentRef.children.Remove(this);
        parentRef.children.Add(this);
        MarkDirty();
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObjectRef.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    // Reading a matrix cleans only the path up to the root, so below a dirty node everything is
    // dirty already: marking stops there instead of walking the whole subtree again.
    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        changeStamp++;
        if (collidersHere > 0) Interlocked.Increment(ref colliderMoves);
        if (!_cleanBelow) return;
        _cleanBelow = false;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }
}
