/*
 * Forms the tree of placed objects: each node holds a local position, rotation and scale, and its
 * world placement is worked out from its ancestors when first read. Setters change only local
 * values and mark the subtree dirty; the next world read cleans the chain from the top down and
 * caches the result. Parent links, child lists, the scene's root list and SceneRef must change
 * together, which the constructor and SetParent see to. Changes in effective activity are reported
 * to the host's World, which also attaches components.
 */
namespace Morrowick.Engine;

/// <summary>An object with a placement in a parent hierarchy, carrying components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>Layer that ray queries ignore.</summary>
    public const int IgnoreRaycastLayer = 2;

    private readonly List<SceneObject> _children = new();
    /// <summary>
    /// AddComponent does not add to this list itself; it hands the new component to World.Attach.
    /// The lookups below return matches in this list's order.
    /// </summary>
    internal readonly List<Component> ComponentList = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private int _layer;

    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;
    /// <summary>
    /// Starts true so that the first world read fills the cached matrix and rotation. While an
    /// object is dirty its descendants are dirty too, which lets marking stop early.
    /// </summary>
    private bool _worldDirty = true;
    private Mat4 _localToWorld;
    // The inverse, worked out on first use after each change: children placed in world terms share one.
    private Mat4 _worldToLocal;
    private bool _worldToLocalKnown;
    private Quat _worldRotation;

    internal Scene? SceneRef;

    /// <summary>The host this object was created under: what its components ask for the run's systems.</summary>
    public EngineHost Host { get; }

    /// <summary>Creates an object in the scene being built, else in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name;
        var host = Host = EngineHost.Require();
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            SceneRef = parent.SceneRef;
        }
        else
        {
            // An object without a parent must be in its scene's root list, just as a child must be
            // in its parent's list.
            SceneRef = host.Scenes.SceneForNewObjects;
            SceneRef.AddRoot(this);
        }
    }

    /// <summary>
    /// Read from the root, so the answer follows the top of the tree.
    /// </summary>
    public Scene Scene => Root.SceneRef!;
    public SceneObject? Parent => _parent;
    public SceneObject Root { get { var o = this; while (o._parent is not null) o = o._parent; return o; } }
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => ComponentList;

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
    }

    /// <summary>Free-form tag for lookups.</summary>
    public string Tag { get; set; } = "";

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Effective only if this object and all its ancestors have their own flag set; worked out by
    /// walking up on each call, not cached.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (_parent is null || _parent.ActiveInHierarchy);

    /// <summary>
    /// Sets the object's own flag, and tells World only when the effective state flips. Under an
    /// inactive parent, SetActive(true) just records the flag, since ActiveInHierarchy is false
    /// before and after.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Host.World.OnHierarchyActiveChanged(this, isActive);
    }

    // ---- hierarchy ----

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // tree intact. The walk begins at the parent itself, so parenting an object to itself is
        // refused too. A cycle would make the upward walks endless.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");

        // World values and activity must be read while the old parent is still linked; afterwards
        // they would be worked out through the new one.
        Vec3 pos = Position; Quat rot = Rotation; Vec3 scale = LossyScale;
        bool wasActive = ActiveInHierarchy;
        if (_parent is not null) _parent._children.Remove(this);
        else SceneRef?.RemoveRoot(this);

        _parent = parent;
        NewParentChain();
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.SceneRef);
        }
        else
        {
            // SceneRef still holds the scene the object had under its old parent, so detaching
            // keeps it in that scene. The scene for new objects is used only when there was none.
            var scene = SceneRef ?? Host.Scenes.SceneForNewObjects;
            SceneRef = scene;
            scene.AddRoot(this);
        }

        if (worldPositionStays)
        {
            // These setters convert through the new parent, so they must come after it is
            // assigned. When worldPositionStays is false the local values are kept and the object
            // moves with its new parent.
            Position = pos;
            Rotation = rot;
            Vec3 parentScale = parent?.LossyScale ?? Vec3.One;
            LocalScale = new Vec3(SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
        }
        // Needed when the local values were kept: the cached world placement still reflects the
        // old parent.
        MarkDirty();
        bool isActive = ActiveInHierarchy;
        // Reported last, when links, scene and placement are already final.
        if (wasActive != isActive) Host.World.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>
    /// Divides out the parent's scale: a world scale of 6 under a parent scale of 2 gives a local
    /// 3. A parent scale of 0 cannot be undone, so the world value is kept as it is.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Changes whenever this object or one above it gets another parent (not when it moves).</summary>
    internal int ParentChainVersion { get; private set; }

    private void NewParentChain()
    {
        ParentChainVersion++;
        foreach (var c in _children) c.NewParentChain();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        SceneRef = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Removes the object from the list that holds it but leaves _parent set, so upward walks from
    /// it still reach the old ancestors.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else SceneRef?.RemoveRoot(this);
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        SceneObject current = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            // Each name is matched against direct children only, by exact characters, and the
            // first match wins. There is no backtracking: for "a/b" with two children named "a",
            // only the first is searched for "b".
            foreach (var c in current._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Host.World.Attach(this, c);
        return c;
    }

    /// <summary>Adds a component whose creation runs at once, even inside a scene or template build.</summary>
    internal T AddComponentImmediate<T>() where T : Component, new()
    {
        var c = new T();
        Host.World.Attach(this, c, immediate: true);
        return c;
    }

    /// <summary>
    /// Matches derived types and interfaces as well, since T need only be a reference type.
    /// Destroyed components still in the list are passed over, and the object's active state is not
    /// considered.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// On false, component is null although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>
    /// Appends to results without clearing it, which GetComponentsInChildren relies on to gather a
    /// whole subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, this object before its children. Unless includeInactive is set, an
    /// inactive object ends the search of its whole branch, and an inactive ancestor of the
    /// starting object gives null at once.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// The search starts with this object itself, then goes up, whether or not the objects are
    /// active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- placement ----

    public Vec3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quat LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vec3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vec3 LocalEulerAngles { get => _localRotation.EulerAngles; set => LocalRotation = Quat.Euler(value); }

    public Vec3 Position
    {
        get { UpdateWorld(); return _localToWorld.Position; }
        // Converts the world point into the parent's space. With an unrotated parent at X 10 and
        // scale 2, setting world X 14 stores local X 2.
        set => LocalPosition = _parent is null ? value : _parent.WorldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quat Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        // World rotation is parent times local, so the parent's inverse goes on the left to
        // recover the local part. Normalizing keeps it at unit length.
        set => LocalRotation = _parent is null ? value : Quat.Normalize(Quat.Inverse(_parent.Rotation) * value);
    }

    public Vec3 EulerAngles { get => Rotation.EulerAngles; set => Rotation = Quat.Euler(value); }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vec3 LossyScale => _parent is null ? _localScale : Vec3.Scale(_parent.LossyScale, _localScale);

    public Mat4 LocalToWorldMatrix { get { UpdateWorld(); return _localToWorld; } }
    public Mat4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (!_worldToLocalKnown)
            {
                _worldToLocal = _localToWorld.Inverse;
                _worldToLocalKnown = true;
            }
            return _worldToLocal;
        }
    }

    public Vec3 Right => Rotation * Vec3.Right;
    public Vec3 Up => Rotation * Vec3.Up;
    public Vec3 Forward { get => Rotation * Vec3.Forward; set => Rotation = Quat.LookRotation(value); }

    /// <summary>Increases whenever the world placement may have changed.</summary>
    public int PlacementVersion { get; private set; }

    /// <summary>As setting <see cref="Position"/> then <see cref="Rotation"/> (the same local values), marking the subtree moved once.</summary>
    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            // Both conversions use only the parent's placement, so writing this object's position
            // first does not affect the rotation.
            _localPosition = _parent.WorldToLocalMatrix.MultiplyPoint3x4(position);
            _localRotation = Quat.Normalize(Quat.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }
    public void SetLocalPositionAndRotation(Vec3 position, Quat rotation)
    {
        _localPosition = position; _localRotation = rotation; MarkDirty();
    }

    public Vec3 TransformPoint(Vec3 p) => LocalToWorldMatrix.MultiplyPoint3x4(p);
    public Vec3 InverseTransformPoint(Vec3 p) => WorldToLocalMatrix.MultiplyPoint3x4(p);
    /// <summary>
    /// Uses rotation alone, so scale does not change the length; TransformVector goes through the
    /// matrix and does apply scale.
    /// </summary>
    public Vec3 TransformDirection(Vec3 d) => Rotation * d;
    public Vec3 InverseTransformDirection(Vec3 d) => Quat.Inverse(Rotation) * d;
    public Vec3 TransformVector(Vec3 v) => LocalToWorldMatrix.MultiplyVector(v);
    public Vec3 InverseTransformVector(Vec3 v) => WorldToLocalMatrix.MultiplyVector(v);

    public void LookAt(Vec3 worldTarget) => LookAt(worldTarget, Vec3.Up);
    public void LookAt(Vec3 worldTarget, Vec3 worldUp)
    {
        Vec3 dir = worldTarget - Position;
        // A target at the object's own position gives no direction to face, so the rotation is
        // left alone.
        if (dir != Vec3.Zero) Rotation = Quat.LookRotation(dir, worldUp);
    }

    /// <summary>Rotates by Euler degrees in local space.</summary>
    public void Rotate(Vec3 eulerDegrees) => LocalRotation = _localRotation * Quat.Euler(eulerDegrees);
    /// <summary>
    /// The delta is in world terms: under an unrotated parent of scale 2, moving by 4 changes the
    /// local position by 2.
    /// </summary>
    public void Translate(Vec3 worldDelta) => Position += worldDelta;

    private void MarkDirty()
    {
        PlacementVersion++;
        // If already dirty, the descendants are dirty as well and need no visit. Several moves
        // between reads therefore walk the subtree once, and the descendants' PlacementVersion
        // rises once, while this object's rises each time.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        PlacementVersion++;
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    /// <summary>
    /// Every read of world placement comes through here first. Reading the parent's matrix cleans
    /// the parent before this object, so a clean object never sits under a dirty one.
    /// </summary>
    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        Mat4 local = Mat4.TRS(_localPosition, _localRotation, _localScale);
        // The cached inverse belongs to the old matrix; clearing the flag here is enough because
        // WorldToLocalMatrix calls this method before testing it.
        _worldToLocalKnown = false;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = _parent.LocalToWorldMatrix * local;
            _worldRotation = _parent.Rotation * _localRotation;
        }
        _worldDirty = false;
    }

    /// <summary>Path of names from the root, for messages.</summary>
    public string HierarchyPath => _parent is null ? Name : _parent.HierarchyPath + "/" + Name;
}
