using System.Collections;
using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>
/// The scene graph and its frame loop. <see cref="Tick"/> is the only place time moves; one tick runs
/// time, pending starts, input, updates, routines, tweens, then end-of-frame destruction, in that order.
/// </summary>
public sealed class Scene
{
    private static readonly Predicate<Component> RemovedComponent = c => c.removed;
    private static readonly Predicate<Renderer> RemovedRenderer = c => c.removed;
    private static readonly Predicate<BoxCollider> RemovedCollider = c => c.removed;
    private static readonly Predicate<GameObject> DestroyedObject = o => o.isDestroyed;
    private static readonly Predicate<Routine> DoneRoutine = r => r.isDone;
    private static readonly Comparison<Component> ByCreation = (a, b) => a.creationIndex.CompareTo(b.creationIndex);

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // The components whose type has an Update of its own, in the same order.
    private readonly List<Component> _updaters = new();
    private readonly Dictionary<Type, bool> _updating = new();
    // Tagged objects (other than the default tag) by tag, in creation order like the object list.
    private readonly Dictionary<string, List<GameObject>> _tagged = new(StringComparer.Ordinal);
    private readonly List<Renderer> _renderers = new();
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Routine> _routines = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<(GameObject obj, double at)> _delayedDestroys = new();
    private readonly List<GameObject> _destroyNow = new();
    private int _buildDepth;
    private long _creationCounter;
    private bool _anyRemoved;

    /// <summary>
    /// Whether a new scene logs and skips a failing component, routine or tween (the rest of the frame goes
    /// on), as a shipped game wants, or lets its exception escape the tick, as tests want. Tests say so once
    /// per process with the <see cref="LetExceptionsEscapeSwitch"/> switch; each scene keeps its own
    /// <see cref="catchExceptions"/> from then on.
    /// </summary>
    public static bool CatchExceptionsByDefault =>
        !(AppContext.TryGetSwitch(LetExceptionsEscapeSwitch, out bool escape) && escape);

    public const string LetExceptionsEscapeSwitch = "Deckmarch.Scene.LetExceptionsEscape";

    // This thread's scopes: the scene whose tick, build or host call is running here, and what each open scope
    // found when it began, innermost last, where a fresh game takes its predecessor's place. Only a scope sets
    // the scene, and it puts back what it found, so a pooled thread never keeps a finished game; scenes hold no
    // link to the game that replaced them, so a finished game, once its scopes have closed, keeps nothing alive.
    internal sealed class ThreadScopes
    {
        public Scene? entered;
        public Scene?[] found = new Scene?[8];
        public int count;
        public int enteringEachNew;

        // A scope's place counts from 1, so a default scope restores nothing.
        public int Push()
        {
            if (count == found.Length) Array.Resize(ref found, count * 2);
            found[count++] = entered;
            return count;
        }

        // Back to what the scope at this place found; scopes left open inside it close with it. A scope already
        // closed (disposed twice, or by an outer one) changes nothing.
        public void Restore(int place)
        {
            if (place < 1 || place > count) return;
            entered = found[place - 1];
            Array.Clear(found, place - 1, count - place + 1);
            count = place - 1;
        }
    }

    [ThreadStatic] private static ThreadScopes? Scopes;

    private static ThreadScopes Here => Scopes ??= new ThreadScopes();

    /// <summary>The scene entered on this thread (<see cref="Enter"/>), or null outside every scene.</summary>
    public static Scene? Current => Scopes?.entered;

    /// <summary>
    /// Makes this the current scene on this thread until the scope is disposed, which restores the one
    /// before. Ticks and builds enter by themselves; a host enters for whatever else it calls into the game.
    /// </summary>
    public Scope Enter()
    {
        var here = Here;
        // Entered already: a fresh game built meanwhile would take this one's place here anyway.
        if (here.entered == this) return default;
        var scope = new Scope(here, here.Push());
        here.entered = this;
        return scope;
    }

    /// <summary>
    /// This game is replaced by <paramref name="next"/> (a host's fresh start): whoever has this scene entered
    /// on this thread, now or in a scope that is still to be restored, goes on in the fresh one.
    /// </summary>
    public void HandOver(Scene next)
    {
        if (Scopes is not { } here) return;
        if (here.entered == this) here.entered = next;
        for (int i = 0; i < here.count; i++)
            if (here.found[i] == this) here.found[i] = next;
    }

    public readonly struct Scope : IDisposable
    {
        private readonly ThreadScopes? _scopes;
        private readonly int _place;
        internal Scope(ThreadScopes scopes, int place)
        {
            _scopes = scopes;
            _place = place;
        }
        public void Dispose() => _scopes?.Restore(_place);
    }

    /// <summary>
    /// Until disposed, each scene made on this thread becomes the one entered here, as if its maker had
    /// entered it: for a test, whose body calls into the game it built between ticks. Restores what it found.
    /// </summary>
    public static EachNewScope EnterEachNew()
    {
        var here = Here;
        here.enteringEachNew++;
        return new EachNewScope(here, here.Push());
    }

    public readonly struct EachNewScope : IDisposable
    {
        private readonly ThreadScopes? _scopes;
        private readonly int _place;
        internal EachNewScope(ThreadScopes scopes, int place)
        {
            _scopes = scopes;
            _place = place;
        }
        public void Dispose()
        {
            if (_scopes == null) return;
            _scopes.enteringEachNew--;
            _scopes.Restore(_place);
        }
    }

    // Per-scene state of game types with a static face (the event hub), made on first use, one slot a type.
    private object?[] _locals = [];
    private static int LocalTypes;

    private static class LocalSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref LocalTypes) - 1;
    }

    /// <summary>This scene's own instance of a game-wide service, made by <paramref name="create"/> on first use.</summary>
    public T Local<T>(Func<Scene, T> create) where T : class
    {
        int slot = LocalSlot<T>.Index;
        if ((uint)slot < (uint)_locals.Length && _locals[slot] is T found) return found;
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        var made = create(this);
        _locals[slot] = made;
        return made;
    }

    private readonly HashSet<string> _reportedFailures = new();

    public bool catchExceptions { get; set; } = CatchExceptionsByDefault;
    public int failureCount { get; private set; }

    public Scene(PreferenceStore? prefs = null, Log? log = null, GameRandom? random = null)
    {
        this.log = log ?? new Log();
        this.prefs = prefs ?? PreferenceStore.InMemory(this.log);
        this.random = random ?? new GameRandom(1);
        raycaster = new Raycaster(_colliders);
        input = new PointerInput(this);
        this.log.BindClock(() => time.frameCount);
        if (Scopes is { enteringEachNew: > 0 } here) here.entered = this;
    }

    public GameTime time { get; } = new();
    public PointerInput input { get; }
    public Camera camera { get; } = new();
    public Log log { get; }
    public PreferenceStore prefs { get; }
    public GameRandom random { get; }
    public TweenManager tweens { get; } = new();
    internal Raycaster raycaster { get; }

    /// <summary>Where the game raises its sound cues; silent until a host gives it an output.</summary>
    public SoundCues sound { get; set; } = new();

    public IReadOnlyList<GameObject> objects => _objects;
    public IReadOnlyList<Renderer> renderers => _renderers;
    public IReadOnlyList<BoxCollider> colliders => _colliders;
    public int routineCount => _routines.Count;

    internal long NextCreationIndex() => _creationCounter++;

    /// <summary>Changes whenever an object is shown, hidden, moved under another or destroyed.</summary>
    internal int hierarchyVersion;

    // ---- building -------------------------------------------------------------------------

    /// <summary>Within a build, Awake waits until the whole tree is wired.</summary>
    public BuildScope Building() => new(this);

    public readonly struct BuildScope : IDisposable
    {
        private readonly Scene _scene;
        private readonly Scope _entered;
        internal BuildScope(Scene scene) { _scene = scene; _entered = scene.Enter(); scene._buildDepth++; }
        public void Dispose()
        {
            try { if (--_scene._buildDepth == 0) _scene.FlushAwake(); }
            finally { _entered.Dispose(); }
        }
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _objects.Add(go);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Builds a fresh tree from the template at a world position and rotation.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (Building())
        {
            var go = prefab.Build(this);
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            return go;
        }
    }

    /// <summary>Changes whenever a component joins or leaves the scene, so a caller may keep what it found until then.</summary>
    public int componentVersion { get; private set; }

    internal void OnComponentAdded(Component c)
    {
        componentVersion++;
        c.creationIndex = NextCreationIndex();
        if (c.gameObject.isDestroyed)
        {
            // Too late for it: it never wakes and leaves the lists at the end of the frame.
            c.removed = true;
            _anyRemoved = true;
        }
        _components.Add(c);
        if (HasUpdate(c)) _updaters.Add(c);
        if (c is Renderer r) _renderers.Add(r);
        if (c is BoxCollider b) _colliders.Add(b);
        if (_buildDepth > 0) _pendingAwake.Add(c);
        else TryAwake(c);
    }

    private bool HasUpdate(Component c)
    {
        var type = c.GetType();
        if (!_updating.TryGetValue(type, out bool has)) _updating[type] = has = c.OverridesUpdate();
        return has;
    }

    private void FlushAwake()
    {
        for (int i = 0; i < _pendingAwake.Count; i++) TryAwake(_pendingAwake[i]);
        _pendingAwake.Clear();
    }

    private void TryAwake(Component c)
    {
        if (c.removed || c.awoken || !c.gameObject.activeInHierarchy) return;
        try { c.InvokeAwake(); }
        catch (Exception ex) when (Isolate(ex, "Awake", c)) { }
        QueueStartIfReady(c);
    }

    internal void QueueStartIfReady(Component c)
    {
        if (c.awoken && !c.started && !c.startQueued && !c.removed && c.isActiveAndEnabled)
        {
            c.startQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void OnBecameActive(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        // By index: an Awake may add components to the object being woken.
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.awoken)
            {
                if (_buildDepth == 0) TryAwake(c);
                else _pendingAwake.Add(c);
            }
            else QueueStartIfReady(c);
        }
        for (int i = 0; i < go.transform.childCount; i++)
            OnBecameActive(go.transform.GetChild(i).gameObject);
    }

    internal void OnBecameInactive(GameObject go)
    {
        // Routines stop with their object, as they would in any engine.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.isDone && !r.owner.gameObject.activeInHierarchy) r.Stop();
        }
    }

    // ---- frame loop -----------------------------------------------------------------------

    public void Tick(float dt)
    {
        using (Enter()) TickEntered(dt);
    }

    private void TickEntered(float dt)
    {
        // 1. time
        time.unscaledDeltaTime = dt;
        time.deltaTime = dt * time.timeScale;
        time.timeAsDouble += time.deltaTime;
        time.unscaledTimeAsDouble += dt;
        time.frameCount++;

        // 2. pending starts, in creation order
        RunPendingStarts();

        // 3. pointer and keyboard
        input.Process();

        // 4. updates
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (!c.started || c.removed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            try { c.InvokeUpdate(); }
            catch (Exception ex) when (Isolate(ex, "Update", c)) { }
        }

        // 5. routines whose wait is over
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.CanResume(time)) continue;
            if (r.owner.removed || !r.owner.gameObject.activeInHierarchy) { r.Stop(); continue; }
            StepRoutine(r);
        }
        _routines.RemoveAll(DoneRoutine);

        // 6. tweens
        tweens.Step(time.deltaTime, this);

        // 7. end of frame: a modal shown this frame takes the press before anything is drawn
        input.EndPressUnderModal();
        EndOfFrame();
    }

    /// <summary>
    /// Runs the starts still pending, and nothing else: no time passes, no input or update runs. A scene built
    /// while its window waits (and ticks nothing) shows itself as its first tick would begin it.
    /// </summary>
    public void Settle()
    {
        using (Enter()) RunPendingStarts();
    }

    private void RunPendingStarts()
    {
        // Queued in wake or enable order, which can differ from creation order.
        _pendingStart.Sort(ByCreation);
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.startQueued = false;
            if (c.removed || c.started) continue;
            if (!c.isActiveAndEnabled) continue;
            try { c.InvokeStart(); }
            catch (Exception ex) when (Isolate(ex, "Start", c)) { }
        }
        _pendingStart.Clear();
    }

    private void EndOfFrame()
    {
        // Destruction asked for within this end of frame (an OnDestroy or a kill action destroying
        // something else) is carried out in it too, so nothing gets one more frame.
        while (true)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (time.timeAsDouble + 1e-6 < _delayedDestroys[i].at) continue;
                _destroyQueue.Add(_delayedDestroys[i].obj);
                _delayedDestroys.RemoveAt(i);
            }
            if (_destroyQueue.Count == 0) break;
            _destroyNow.Clear();
            _destroyNow.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyNow.Count; i++) DestroyImmediate(_destroyNow[i]);
            _destroyNow.Clear();
            tweens.KillOrphans(this);
        }
        if (_anyRemoved)
        {
            _anyRemoved = false;
            componentVersion++;
            _components.RemoveAll(RemovedComponent);
            _updaters.RemoveAll(RemovedComponent);
            foreach (var list in _tagged.Values) list.RemoveAll(DestroyedObject);
            _renderers.RemoveAll(RemovedRenderer);
            _colliders.RemoveAll(RemovedCollider);
            _objects.RemoveAll(DestroyedObject);
        }
    }

    // ---- destruction ------------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.isDestroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the object after a delay of game time.</summary>
    public void Destroy(GameObject obj, float delay)
    {
        if (obj.isDestroyed) return;
        _delayedDestroys.Add((obj, time.timeAsDouble + delay));
    }

    private void DestroyImmediate(GameObject go)
    {
        if (go.isDestroyed) return;
        while (go.transform.childCount > 0)
        {
            var child = go.transform.GetChild(go.transform.childCount - 1).gameObject;
            DestroyImmediate(child);
        }
        // By index: an OnDestroy may add components to the object being destroyed; they go with it.
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.removed) continue;
            c.removed = true;
            if (!c.awoken) continue;
            try { c.InvokeOnDestroy(); }
            catch (Exception ex) when (Isolate(ex, "OnDestroy", c)) { }
        }
        // Children made in an OnDestroy go with it too.
        while (go.transform.childCount > 0)
            DestroyImmediate(go.transform.GetChild(go.transform.childCount - 1).gameObject);
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].owner.gameObject == go) _routines[i].Stop();
        if (go.modal) raycaster.SetModal(go, false);
        go.isDestroyed = true;
        go.transform.DetachFromParent();
        _anyRemoved = true;
    }

    // ---- routines ------------------------------------------------------------------------

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.removed || !owner.gameObject.activeInHierarchy)
        {
            log.Warning($"routine not started: {owner.gameObject.name} is inactive");
            r.Stop();
            return r;
        }
        // Listed before its first step, so a stop or a deactivation made in that step reaches it too.
        _routines.Add(r);
        bool stepped = false;
        try
        {
            StepRoutine(r);
            stepped = true;
        }
        finally
        {
            // A failure let through (as tests want) ends the routine as a caught one would.
            if (!stepped) r.Stop();
            if (r.isDone) _routines.RemoveAt(_routines.LastIndexOf(r));
        }
        return r;
    }

    private void StepRoutine(Routine r)
    {
        try { r.Step(time); }
        catch (Exception ex) when (Isolate(ex, "routine " + r.name, r.owner)) { r.Stop(); }
    }

    internal static string Describe(Component c) => c.GetType().Name + " on " + c.gameObject.name;

    /// <summary>
    /// The one exception filter round every callback the scene makes: <c>catch (Exception ex) when
    /// (scene.Isolate(ex, "Update", component))</c>. When the scene catches failures, as the shipped game
    /// does, it logs this one (once, however often it repeats) and says to swallow it, so the rest of the
    /// frame goes on; otherwise the exception escapes untouched, as tests want.
    /// </summary>
    public bool Isolate(Exception ex, string callback, Component of) => Isolate(ex, callback + " of " + Describe(of));

    /// <inheritdoc cref="Isolate(Exception, string, Component)"/>
    public bool Isolate(Exception ex, string where)
    {
        if (!catchExceptions) return false;
        failureCount++;
        // A failure that repeats every frame is logged once, so the log stays readable.
        var message = $"{where} failed: {ex.GetType().Name}: {ex.Message}";
        if (_reportedFailures.Add(message)) log.Error(message);
        return true;
    }

    /// <summary>Stops every routine in the scene, to cut a locked game short.</summary>
    public void StopAllRoutines()
    {
        foreach (var r in _routines) r.Stop();
    }

    internal void StopRoutines(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].owner == owner) _routines[i].Stop();
    }

    // ---- queries ------------------------------------------------------------------------

    /// <summary>Active objects carrying the tag, in creation order, into the caller's list.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (tag == GameObject.DefaultTag)
        {
            foreach (var o in _objects)
                if (!o.isDestroyed && o.tag == tag && o.activeInHierarchy) results.Add(o);
            return;
        }
        if (!_tagged.TryGetValue(tag, out var tagged)) return;
        foreach (var o in tagged)
            if (!o.isDestroyed && o.activeInHierarchy) results.Add(o);
    }

    internal void OnTagChanged(GameObject go, string old)
    {
        if (old != GameObject.DefaultTag && _tagged.TryGetValue(old, out var was)) was.Remove(go);
        if (go.tag == GameObject.DefaultTag || go.isDestroyed) return;
        if (!_tagged.TryGetValue(go.tag, out var list)) _tagged[go.tag] = list = new List<GameObject>();
        // Kept in creation order, as a walk of the object list finds them.
        int at = list.Count;
        while (at > 0 && list[at - 1].creationIndex > go.creationIndex) at--;
        list.Insert(at, go);
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.isDestroyed && o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>
    /// The collider the player sees on top along the ray, among enabled colliders on active objects: overlay
    /// before world, then the higher draw order (the highest sorting order drawn on the collider's object and its
    /// children, ties as the renderer breaks them), then the nearer. While a modal object is shown, only
    /// colliders inside it count.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        raycaster.Raycast(ray, maxDistance, out hit);
}
