using System.Runtime.CompilerServices;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// A set of scene objects that live and die together (a store, the loading scene, or the host's
/// persistent scene). It owns the bookkeeping that turns activation, enabling and destruction into
/// component hooks, and runs its components' first frames and ticks.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<SceneComponent> _components = [];
    private readonly List<SceneComponent> _tickers = [];
    private readonly List<SceneComponent> _pendingStart = [];
    private readonly List<SceneComponent> _startBatch = [];
    private readonly List<ISceneSystem> _systems = [];
    private static int s_destroyedObjects;

    private readonly List<SceneObject> _looked = [];
    private readonly Dictionary<Type, List<SceneComponent>> _byType = [];
    private readonly List<List<SceneComponent>> _typeLists = [];
    private readonly List<Type> _indexedTypes = [];
    private bool _needsCompaction;
    private long _registrationCount;

    internal Scene(GameHost host, string name, int buildIndex, bool persistent, IRandom random, bool hooksLive)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
        Random = random;
        HooksLive = hooksLive;
    }

    public GameHost Host { get; }

    public string Name { get; }

    /// <summary>0 is the loading scene, 1…8 the stores; −1 for scenes made outside the catalogue (tests, the persistent scene).</summary>
    public int BuildIndex { get; }

    public bool IsPersistent { get; }

    public IRandom Random { get; }

    public ILog Log => Host.Log;

    /// <summary>False while a scene is being loaded in the background: objects exist but no hook has run.</summary>
    public bool HooksLive { get; private set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Raised once for every component of the scene, right after it was created: how a view learns of
    /// what appears (a label, a customer) without searching the scene each frame.
    /// </summary>
    public event Action<SceneComponent>? ComponentCreated;

    /// <summary>Root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live object of the scene, inactive ones included, in creation order.</summary>
    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed && o.Scene == this)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Makes a new object, at the root or under <paramref name="parent"/> (local pose zero).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var scene = parent?.Scene ?? this;
        var obj = new SceneObject(scene, name, active);
        scene._objects.Add(obj);
        if (parent is null)
        {
            scene._roots.Add(obj);
        }
        else
        {
            obj.SetParent(parent, keepWorldPose: false);
        }

        scene.PropagateActive(obj);
        return obj;
    }

    /// <summary>
    /// Builds <paramref name="template"/> (by name from the host's library, or directly) under
    /// <paramref name="parent"/>. With <paramref name="activate"/> false the copy stays inactive
    /// until someone activates it; otherwise the template's own active flag holds.
    /// Returns null, with the reason logged, when the template does not exist.
    /// </summary>
    public SceneObject? Instantiate(string templateName, SceneObject? parent = null, bool activate = true)
    {
        if (!Host.Templates.TryGet(templateName, out var template))
        {
            Log.Error($"unknown template '{templateName}' (instantiated under '{parent?.Name ?? Name}')");
            return null;
        }

        return Instantiate(template, parent, activate);
    }

    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null, bool activate = true) =>
        TemplateBuilder.Build(this, template, parent, activate);

    /// <summary>The first live object with this name anywhere in the scene, inactive ones included.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Scene == this && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first component of type T in the scene (creation order).</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        var list = OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.Object.Scene == this && (includeInactive || c.Object.ActiveInHierarchy))
            {
                return Unsafe.As<T>(c);
            }
        }

        return null;
    }

    /// <summary>Appends every component of type T in the scene (creation order).</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.Object.Scene == this && (includeInactive || c.Object.ActiveInHierarchy))
            {
                results.Add(Unsafe.As<T>(c));
            }
        }
    }

    /// <summary>
    /// Destroys an object and everything under it, now: enabled components are disabled, then every
    /// created component hears <see cref="SceneComponent.OnDestroyed"/>; their routines and coroutines stop.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.DetachForDestroy();
        DestroyTree(obj);
    }

    public T AddSystem<T>(T system)
        where T : class, ISceneSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>()
        where T : class, ISceneSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The camera reports that an object came into view or left it.</summary>
    public void ReportVisibility(SceneObject obj, bool visible)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsActiveAndEnabled)
            {
                Invoke(comps[i], visible ? Hook.Visible : Hook.Invisible);
            }
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";

    internal void DestroyComponent(SceneComponent c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.LiveEnabled)
        {
            c.LiveEnabled = false;
            Invoke(c, Hook.Disabled);
        }

        if (c.Created)
        {
            Invoke(c, Hook.Destroyed);
        }

        ForgetComponent(c);
        c.Object.RemoveDestroyedComponent(c);
    }

    internal void Register(SceneComponent c)
    {
        c.RegistrationOrder = ++_registrationCount;
        c.StartRank = Host.Components.StartRankOf(c.GetType());
        _components.Add(c);
        IndexComponent(c);
        if (ComponentTraits.HasTick(c.GetType()))
        {
            _tickers.Add(c);
        }

        if (HooksLive && c.Object.ActiveInHierarchy)
        {
            Awaken(c);
        }
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>
    /// Every object of the scene that has ever had a look, in the order they got one (destroyed and moved
    /// ones are dropped at the end of a frame); whoever walks the drawable objects every frame goes
    /// through this instead of the whole hierarchy. Filter on activity and <see cref="SceneObject.Look"/> when reading.
    /// </summary>
    internal IReadOnlyList<SceneObject> LookedObjects => _looked;

    /// <summary>Objects destroyed so far in any scene of the process: whoever keeps objects can tell whether to look for dead ones.</summary>
    internal static int DestroyedObjects => Volatile.Read(ref s_destroyedObjects);

    internal void ListLooked(SceneObject o)
    {
        if (o.LookListedIn is { } before)
        {
            // Moved between scenes: an entry it left behind stays until the lists are compacted.
            before.LoseWatchOrder();
            LoseWatchOrder();
        }

        o.LookListedIn = this;
        o.LookIndex = _looked.Count;
        _looked.Add(o);
        NoteWatch(o);
    }

    /// <summary>Moves a root object and its subtree from its scene into this one (persistent objects, cross-scene parenting).</summary>
    internal void Adopt(SceneObject root)
    {
        var from = root.Scene;
        if (from == this)
        {
            return;
        }

        AdoptTree(root, from);
        from._needsCompaction = true;
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="o"/> and runs the hooks that follow from it.</summary>
    internal void PropagateActive(SceneObject o) => ApplyActive(o, o.Parent?.ActiveInHierarchy ?? true);

    internal void ComponentEnabledChanged(SceneComponent c)
    {
        if (!HooksLive || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled)
        {
            Awaken(c);
        }
        else if (c.LiveEnabled)
        {
            c.LiveEnabled = false;
            Invoke(c, Hook.Disabled);
        }
    }

    /// <summary>Runs creation and enable hooks for a scene that was built with hooks held back.</summary>
    internal void ActivateLoaded()
    {
        if (HooksLive)
        {
            return;
        }

        HooksLive = true;
        for (int i = 0; i < _roots.Count; i++)
        {
            ApplyActive(_roots[i], parentActive: true, force: true);
        }
    }

    internal void RunStage(FrameStage stage)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Stage != stage)
            {
                continue;
            }

            try
            {
                s.Step(this);
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name} in scene '{Name}' failed: {e.Message}");
            }
        }
    }

    /// <summary>First-frame hooks for every component created before this frame, in the order their <see cref="StartsAfterAttribute"/> declarations give.</summary>
    internal void RunFirstFrames()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        SortStartBatch();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            c.PendingStart = false;
            if (c.Started || !c.IsActiveAndEnabled || c.Object.Scene != this)
            {
                continue;
            }

            c.Started = true;
            Invoke(c, Hook.FirstFrame);
        }

        _startBatch.Clear();
    }

    internal void RunTicks()
    {
        // Components added during the ticks are past this count and tick from the next frame.
        int count = _tickers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _tickers[i];
            if (c.Started && !c.TickSuspended && c.IsActiveAndEnabled && c.Object.Scene == this)
            {
                Invoke(c, Hook.Tick);
            }
        }
    }

    internal void BroadcastAppPause(bool paused) => Broadcast(paused ? Hook.AppPaused : Hook.AppResumed);

    internal void BroadcastAppFocus(bool focused) => Broadcast(focused ? Hook.Focused : Hook.Unfocused);

    /// <summary>Drops destroyed and moved entries from the bookkeeping lists; runs at the end of each frame.</summary>
    internal void EndFrame()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        _objects.RemoveAll(o => o.IsDestroyed || o.Scene != this);
        _looked.RemoveAll(o => o.IsDestroyed || o.Scene != this);
        RebuildWatch();
        _components.RemoveAll(c => c.IsDestroyed || c.Object.Scene != this);
        for (int i = 0; i < _typeLists.Count; i++)
        {
            _typeLists[i].RemoveAll(c => c.IsDestroyed || c.Object.Scene != this);
        }
        _tickers.RemoveAll(c => c.IsDestroyed || c.Object.Scene != this);
        _pendingStart.RemoveAll(c => c.IsDestroyed || c.Object.Scene != this);
    }

    /// <summary>Destroys every object of the scene (scene change).</summary>
    internal void Unload()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
            {
                Destroy(_roots[i]);
            }
        }

        _systems.Clear();
        IsUnloaded = true;
        EndFrame();
    }

    internal void Invoke(SceneComponent c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.FirstFrame: c.OnFirstFrame(); break;
                case Hook.Tick: c.OnTick(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
                case Hook.AppPaused: c.OnAppPause(true); break;
                case Hook.AppResumed: c.OnAppPause(false); break;
                case Hook.Focused: c.OnAppFocus(true); break;
                case Hook.Unfocused: c.OnAppFocus(false); break;
                case Hook.Visible: c.OnBecameVisible(); break;
                case Hook.Invisible: c.OnBecameInvisible(); break;
                default: break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{hook} hook of '{c.Object}' ({c.GetType().Name}) failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Broadcast(Hook hook)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Created && c.IsActiveAndEnabled && c.Object.Scene == this)
            {
                Invoke(c, hook);
            }
        }
    }

    private void ApplyActive(SceneObject o, bool parentActive, bool force = false)
    {
        bool now = parentActive && o.ActiveSelf && !o.IsDestroyed;
        bool was = o.ActiveInHierarchy;
        o.SetActiveInHierarchy(now);
        if (HooksLive)
        {
            if (now && (!was || !o.Awakened || force))
            {
                o.Awakened = true;
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    Awaken(comps[i]);
                }
            }
            else if (!now && was)
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c.LiveEnabled)
                    {
                        c.LiveEnabled = false;
                        Invoke(c, Hook.Disabled);
                    }
                }
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ApplyActive(children[i], o.ActiveInHierarchy, force);
        }
    }

    private void Awaken(SceneComponent c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            DeclaredReferences.Fill(c);
            Invoke(c, Hook.Created);
            ComponentCreated?.Invoke(c);
        }

        if (c.Enabled && !c.LiveEnabled && !c.IsDestroyed && c.Object.ActiveInHierarchy)
        {
            c.LiveEnabled = true;
            Invoke(c, Hook.Enabled);
        }

        if (!c.Started && !c.PendingStart && c.IsActiveAndEnabled)
        {
            c.PendingStart = true;
            c.Object.Scene._pendingStart.Add(c);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.LiveEnabled)
            {
                c.LiveEnabled = false;
                Invoke(c, Hook.Disabled);
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Created && !c.IsDestroyed)
            {
                Invoke(c, Hook.Destroyed);
            }

            ForgetComponent(c);
        }

        o.IsDestroyed = true;
        Interlocked.Increment(ref s_destroyedObjects);
        o.SetActiveInHierarchy(false);
        _needsCompaction = true;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i]);
        }
    }

    // The searches by type look only at the components of that type: each type asked for keeps its own
    // list in creation order, built on the first search and extended as components register, so the
    // game's many per-frame lookups cost what they find rather than the whole scene.
    private List<SceneComponent> OfType(Type type)
    {
        if (_byType.TryGetValue(type, out var list))
        {
            return list;
        }

        list = [];
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                list.Add(c);
            }
        }

        _byType.Add(type, list);
        _indexedTypes.Add(type);
        _typeLists.Add(list);
        return list;
    }

    private void IndexComponent(SceneComponent c)
    {
        for (int i = 0; i < _indexedTypes.Count; i++)
        {
            if (_indexedTypes[i].IsInstanceOfType(c))
            {
                _typeLists[i].Add(c);
            }
        }
    }

    private void ForgetComponent(SceneComponent c)
    {
        c.IsDestroyed = true;
        Host.Routines.CancelAll(c);
        Host.Coroutines.StopAll(c);
        _needsCompaction = true;
    }

    private void AdoptTree(SceneObject o, Scene from)
    {
        o.Scene = this;
        _objects.Add(o);
        if (o.Look is not null)
        {
            ListLooked(o);
        }

        foreach (var c in o.Components)
        {
            _components.Add(c);
            IndexComponent(c);
            if (ComponentTraits.HasTick(c.GetType()))
            {
                _tickers.Add(c);
            }

            if (c.PendingStart)
            {
                _pendingStart.Add(c);
            }
        }

        foreach (var child in o.Children)
        {
            AdoptTree(child, from);
        }
    }

    internal enum Hook
    {
        Created,
        Enabled,
        Disabled,
        FirstFrame,
        Tick,
        Destroyed,
        AppPaused,
        AppResumed,
        Focused,
        Unfocused,
        Visible,
        Invisible,
    }
}
