using System.Collections;
using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>Behaviour attached to a game object. The scene calls Awake, Start, Update and OnDestroy.</summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public Scene scene => gameObject.scene;
    public GameTime time => gameObject.scene.time;
    public bool isDestroyed => gameObject.isDestroyed;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool removed;
    internal long creationIndex;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
            if (value) gameObject.scene.QueueStartIfReady(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;

    internal void Attach(GameObject owner) => gameObject = owner;

    // Most components never override Update: the frame loop calls only those that do. The delegate binds
    // the override this object would run, which names the class that declares it.
    internal bool OverridesUpdate()
    {
        Action update = Update;
        return update.Method.DeclaringType != typeof(Component);
    }

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }
    protected virtual void OnEnabledChanged() { }

    internal void InvokeAwake() { awoken = true; Awake(); }
    internal void InvokeStart() { started = true; Start(); }
    internal void InvokeUpdate() => Update();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Runs the routine's first step at once, up to its first yield.</summary>
    public Routine StartCoroutine(IEnumerator routine) => scene.StartRoutine(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => scene.StopRoutines(this);

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        scene.Instantiate(prefab, position, rotation, parent);

    public static void Destroy(GameObject? obj) => obj?.scene.Destroy(obj);
    public static void Destroy(GameObject? obj, float delay) => obj?.scene.Destroy(obj, delay);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
