using System.Numerics;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// A node of a scene: a name, a layer, an active flag, a place in the hierarchy and a pose, plus the
/// components that give it behaviour. Objects are made by <see cref="Scene.CreateObject"/> or by
/// instantiating a template, never with <c>new</c>.
/// </summary>
public sealed class SceneObject
{
    private static int s_nextId;

    private readonly List<SceneObject> _children = [];
    private readonly List<SceneComponent> _components = [];

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose, recomputed lazily after any change above this object.
    private bool _worldDirty = true;
    private Look? _look;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal SceneObject(Scene scene, string name, bool active)
    {
        Scene = scene;
        Name = name;
        ActiveSelf = active;
        ActiveInHierarchy = active;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique within the process, increasing in creation order; used for stable ordering.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Scene Scene { get; internal set; }

    /// <summary>The contact layer (0…31) its trigger volumes report to others.</summary>
    public int Layer { get; set; }

    /// <summary>How the window draws it; null draws nothing.</summary>
    public Look? Look
    {
        get => _look;
        set
        {
            _look = value;
            if (value is not null && LookListedIn != Scene)
            {
                Scene.ListLooked(this);
            }
        }
    }

    /// <summary>The scene whose list of objects with a look holds this one (see <see cref="Scene.LookedObjects"/>).</summary>
    internal Scene? LookListedIn { get; set; }

    /// <summary>Where this object stands in <see cref="LookListedIn"/>'s list of objects with a look.</summary>
    internal int LookIndex { get; set; }

    /// <summary>The visibility reporter that last reported this object as seen; null while unseen.</summary>
    internal object? SeenBy { get; set; }

    /// <summary>What the visibility reporter last worked out for this object (a field, so it is updated in place).</summary>
    internal Camera.VisibilityReporter.Sighting Sighting;

    public bool ActiveSelf { get; private set; }

    /// <summary>Active itself and every ancestor active. Only such objects tick and touch.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives scene changes (it lives in the host's persistent scene).</summary>
    public bool IsPersistent => Scene.IsPersistent;

    /// <summary>
    /// Rises each time the world pose goes from settled to changed (this object or an ancestor moved), so a
    /// system that read the pose can tell whether it must read it again. Trigger volumes use it to skip still objects.
    /// </summary>
    internal int PoseVersion { get; private set; }

    /// <summary>Components have been created (set on first activation).</summary>
    internal bool Awakened { get; set; }

    public SceneObject? Parent { get; private set; }

    /// <summary>Children in order, inactive ones included.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children, so an object that holds a known number of things at its fullest never grows its list in play.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public IReadOnlyList<SceneComponent> Components => _components;

    /// <summary>Position relative to the parent, in metres (y is up).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World position in metres.</summary>
    public Vector3 Position
    {
        get
        {
            RefreshWorld();
            return _position;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            RefreshWorld();
            return _rotation;
        }

        set => LocalRotation = Parent is null
            ? value
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation)));
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            RefreshWorld();
            return _lossyScale;
        }
    }

    /// <summary>The object's forward (local +z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        RefreshWorld();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    /// <summary>
    /// World position, rotation and scale in one read: the trigger world reads all three for every moving volume
    /// each physics step, and one settle check beats three.
    /// </summary>
    internal void ReadWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 lossyScale)
    {
        RefreshWorld();
        position = _position;
        rotation = _rotation;
        lossyScale = _lossyScale;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        RefreshWorld();
        var p = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(SafeDivide(p.X, _lossyScale.X), SafeDivide(p.Y, _lossyScale.Y), SafeDivide(p.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Activates or deactivates the object. Components of objects whose active-in-hierarchy state
    /// changes get enabled/disabled (and created, the first time).
    /// </summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
        {
            return;
        }

        ActiveSelf = active;
        Scene.PropagateActive(this);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null for the root). With
    /// <paramref name="keepWorldPose"/> it stays where it is in the world; otherwise its local pose is kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent || IsDestroyed)
        {
            return;
        }

        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                Scene.Log.Write(Diagnostics.LogLevel.Error, $"'{Name}' cannot move under destroyed object '{parent.Name}'");
                return;
            }

            for (var p = parent; p is not null; p = p.Parent)
            {
                if (p == this)
                {
                    Scene.Log.Write(Diagnostics.LogLevel.Error, $"'{Name}' cannot become a child of its own descendant '{parent.Name}'");
                    return;
                }
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldScene = Scene;
        if (Parent is null)
        {
            oldScene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            if (parent.Scene != Scene)
            {
                parent.Scene.Adopt(this);
            }
        }

        if (keepWorldPose)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            MarkWorldDirty();
            Rotation = worldRot;
            Position = worldPos;
        }

        MarkWorldDirty();
        Scene.PropagateActive(this);
    }

    /// <summary>Adds a component. Its creation hook runs now if the object is active, otherwise on first activation.</summary>
    public T AddComponent<T>()
        where T : SceneComponent, new() => AddComponent(new T());

    /// <summary>Adds a ready-made component (settings already filled in); hooks as for <see cref="AddComponent{T}()"/>.</summary>
    public T AddComponent<T>(T component)
        where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Object is not null)
        {
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.Object.Name}'");
        }

        component.Object = this;
        _components.Add(component);
        if (ComponentTraits.HearsVisibility(component.GetType()))
        {
            VisibilityListeners++;
            LookListedIn?.NoteWatch(this);
        }

        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first live component of <paramref name="type"/> (or a subclass or implementation of it) on this object.</summary>
    public SceneComponent? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every T on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A descendant by name, or by a path of names separated by '/'; inactive ones included.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Destroys the object and its children at once (hooks run); see <see cref="Scene.Destroy"/>.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";

    internal void SetActiveInHierarchy(bool value)
    {
        ActiveInHierarchy = value;
        LookListedIn?.NoteWatch(this);
    }

    internal void DetachForDestroy()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }
    }

    internal void RemoveDestroyedComponent(SceneComponent component)
    {
        if (_components.Remove(component) && ComponentTraits.HearsVisibility(component.GetType()))
        {
            VisibilityListeners--;
            LookListedIn?.NoteWatch(this);
        }
    }

    /// <summary>How many of the object's components want to hear when it comes into view or leaves it.</summary>
    internal int VisibilityListeners { get; private set; }

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;

    private void MarkWorldDirty()
    {
        // A dirty object's descendants are always dirty too (a child refreshes its parent first).
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        PoseVersion++;
        foreach (var child in _children)
        {
            child.MarkWorldDirty();
        }
    }

    private void RefreshWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        if (Parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            Parent.RefreshWorld();
            _lossyScale = Parent._lossyScale * _localScale;
            _rotation = Quaternion.Concatenate(_localRotation, Parent._rotation);
            _position = Parent._position + Vector3.Transform(_localPosition * Parent._lossyScale, Parent._rotation);
        }

        _worldDirty = false;
    }
}
