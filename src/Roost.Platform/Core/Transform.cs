/*
 * Holds the parent and child links together with local position, rotation and scale, and computes
 * the world matrix on demand. The local setters call MarkDirty, which flags the subtree; the next
 * read of LocalToWorld rebuilds the matrix, asking the parent for its own first. World-space
 * setters convert into the parent's space and assign the local value. SetParent ties this to the
 * scene: it moves the links and root lists, may preserve the world pose, and then reports a change
 * of active state to the lifecycle.
 */
using System.Numerics;

namespace Roost.Platform;

/// <summary>Position, rotation and scale relative to the parent; world values are derived and cached.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new(0);
    private Transform? _parent;
    [Serialize] private Vector3 _localPosition;
    [Serialize] private Quaternion _localRotation = Quaternion.Identity;
    [Serialize] private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal void Attach(GameObject go) => Bind(go);

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>
    /// Bypasses the virtual LocalPosition setter, so RectTransform can store a position it has
    /// computed without solving for its anchored position again.
    /// </summary>
    internal void SetLocalPositionRaw(Vector3 v)
    {
        _localPosition = v;
        MarkDirty();
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized so that the quaternion holds only a rotation; a non-unit one would distort
        // the matrix built from it.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as degrees about x, y and z.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // System.Numerics multiplies row vectors, so the leftmost matrix applies first:
                // scale, rotation, translation, then the parent. With scale 2 and offset 10, local
                // 1 becomes 12, not 22.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.LocalToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Inverted on each read. A zero scale has no inverse, and the identity then makes
    /// InverseTransformPoint return its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // Goes through the virtual LocalPosition, so a RectTransform updates its anchored position
        // as well.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Applies rotation only, so the length of the direction is kept and neither scale nor
    /// translation affects it.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void Translate(Vector3 delta) => Position += delta;

    internal void MarkDirty()
    {
        // Only a leaf may stop early. A dirty parent still walks its children, because SetParent
        // and CopyLocalFrom set the flag on one transform alone, so it does not prove that those
        // below are flagged.
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // IsChildOf also returns true for the transform itself, so self-parenting throws too. A
        // cycle would make Root loop forever.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own child '{parent.Name}'");

        var go = GameObject;
        // The world pose and active state are read before the links change, since they are derived
        // through the old parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = go.IsLive && go.ActiveInHierarchy;

        // A transform is listed either among its parent's children or, without a parent, among its
        // scene's roots, so it leaves one list before it joins the other.
        if (_parent is not null) _parent._children.Remove(this);
        else go.Scene?.RemoveRoot(go);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            var scene = parent.GameObject.Scene;
            // Moves the whole subtree to the parent's scene. Detaching to null skips this and
            // keeps the current scene.
            if (scene != go.Scene) Engine.Current.Scenes.MoveTree(go, scene);
        }
        else go.Scene?.AddRoot(go);

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 2 under a parent of scale 4 becomes
            // 0.5. Div returns the world value on an axis where the parent's scale is 0, which
            // avoids infinity.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = parent is null ? worldRot : Quaternion.Inverse(parent.Rotation) * worldRot;
            _dirty = true;
            // Assigned through the virtual setter once _parent is the new one, so a RectTransform
            // solves its anchored position against the right rectangle.
            LocalPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        OnParentChanged(worldPositionStays);
        // Needed when the world pose is not kept: the local values are then unchanged, but the
        // cached matrices still include the old parent.
        MarkDirty();

        bool nowActive = go.IsLive && go.ActiveInHierarchy;
        // Moving under an inactive parent, or out of one, can flip the effective state, and the
        // lifecycle is told only when it did.
        if (go.IsLive && wasActive != nowActive)
        {
            if (nowActive) Engine.Current.Lifecycle.ActivateTree(go);
            else Engine.Current.Lifecycle.DeactivateTree(go);
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>UI transforms re-anchor when their parent changes.</summary>
    protected virtual void OnParentChanged(bool keptWorldPosition) { }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        _parent = null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Falls back from the parent's list to the scene's roots, and to 0 for a root without a scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // The count excludes the removed transform, so with four siblings int.MaxValue clamps to
        // 3, the last slot.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a relative path "Child/Grandchild" (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Each path part is matched against direct children only, and the first one with that
            // name is taken without trying later namesakes.
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            // A child is tested before its own subtree, and this transform's own name is not
            // tested.
            if (c.GameObject.Name == name) return c;
            var f = c.FindDeep(name);
            if (f is not null) return f;
        }
        return null;
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from _children. The children
        // keep their world pose and become roots.
        foreach (var c in _children.ToArray()) c.SetParent(null);
    }

    internal void CopyLocalFrom(Transform src)
    {
        // Copies the fields without the virtual setter, so a RectTransform's anchored position is
        // left to CopyRectFrom.
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        _dirty = true;
    }
}
