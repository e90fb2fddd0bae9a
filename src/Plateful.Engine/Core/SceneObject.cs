using System.Numerics;

namespace Plateful.Engine;

/// <summary>
/// An object of the scene graph: name, tag, active flag, transform, parent and children, components.
/// An object that belongs to no <see cref="World"/> is a template: never updated, found or hit.
/// </summary>
public sealed class SceneObject
{
    static long nextSerial;

    string tag = "Untagged";
    bool activeSelf = true;
    SceneObject? parent;
    readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // Placement changes are stamped from one counter for all objects, so an object's world matrix is still the one
    // last worked out while no object on its way to the root has been stamped since: picking, the draw list and the
    // scripts ask for the same matrices many times a frame between moves.
    static long placementChanges;
    long placementStamp;
    Matrix4x4 worldMatrix;
    long worldMatrixStamp = -1;

    void Moved() => placementStamp = Interlocked.Increment(ref placementChanges);

    /// <summary>The newest placement stamp between this object and the root.</summary>
    long ChainStamp()
    {
        long s = placementStamp;
        for (var p = parent; p != null; p = p.parent)
            if (p.placementStamp > s) s = p.placementStamp;
        return s;
    }

    public SceneObject(string name = "SceneObject") { Name = name; Serial = Interlocked.Increment(ref nextSerial); }

    public string Name { get; set; }

    /// <summary>Creation order, used wherever the engine promises a stable order.</summary>
    public long Serial { get; internal set; }

    public World? World { get; internal set; }

    /// <summary>True once the object was removed (or its removal is pending at the end of this frame).</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>True for objects that are not part of any scene (templates and their children).</summary>
    public bool IsTemplate => World == null;

    /// <summary>True when the reference is set and the object has not been removed.</summary>
    public static bool Alive(SceneObject? o) => o != null && !o.IsRemoved;

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value;
            World?.OnTagChanged(this, old);
        }
    }

    public bool CompareTag(string t) => tag == t;

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive || World == null) return;
        if (isActive) World.OnActivated(this);
        else World.OnDeactivated(this);
    }

    // ---------------------------------------------------------------- hierarchy

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int i) => children[i];

    /// <summary>Finds a direct child by name, or a descendant with a "a/b" path.</summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in cur.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Attaches to a parent (null detaches). By default the world placement is kept.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent) return;
        if (World != null && newParent != null && newParent.World == null)
            throw new InvalidOperationException($"'{Name}' is in the scene and cannot become a child of the template '{newParent.Name}'");
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");

        bool wasActive = ActiveInHierarchy;
        Matrix4x4 world = WorldMatrix;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        Moved();

        if (keepWorldPlacement)
        {
            var local = newParent == null ? world : world * Inverse(newParent.WorldMatrix);
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                localScale = s; localRotation = Quaternion.Normalize(r); localPosition = t;
            }
            else localPosition = local.Translation;
            Moved();
        }

        if (World == null && newParent?.World != null)
        {
            newParent.World.Add(this);
            return;
        }

        if (World != null)
        {
            World.Ui.MarkDirty();
            bool isActive = ActiveInHierarchy;
            if (wasActive && !isActive) World.OnDeactivated(this);
            else if (!wasActive && isActive) World.OnActivated(this);
        }
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Moved(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Moved(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set { localRotation = MathUtil.Euler(value); Moved(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors: world = local * WorldMatrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            long stamp = ChainStamp();
            if (stamp == worldMatrixStamp) return worldMatrix;
            var m = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
            worldMatrix = m;
            worldMatrixStamp = stamp;
            return m;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        set { localPosition = parent == null ? value : Vector3.Transform(value, Inverse(parent.WorldMatrix)); Moved(); }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Inverse(WorldMatrix));

    public void Translate(Vector3 delta) => Position += delta;

    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    // ---------------------------------------------------------------- components

    /// <summary>Adds a component. In the running scene a script's creation hook runs inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component and lets the caller set its fields before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Object = this;
        configure(c);
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.Object = this;
        components.Add(c);
        World?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) yield return t;
    }

    public override string ToString() => Name;
}
