namespace Deckmarch.Engine;

/// <summary>A node of the scene graph: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _isUI;
    private bool _modal;
    private bool _drawOnTop;

    internal GameObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
        creationIndex = scene.NextCreationIndex();
    }

    public Scene scene { get; }
    public string name { get; set; }
    public const string DefaultTag = "Untagged";
    private string _tag = DefaultTag;

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            scene.OnTagChanged(this, old);
        }
    }
    public Transform transform { get; }
    public bool isDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            scene.hierarchyVersion++;
        }
    }
    private bool _isDestroyed;
    internal bool destroyQueued;
    internal long creationIndex;

    /// <summary>Marks the object (and its children) as screen overlay: drawn over the world and hit first by the pointer.</summary>
    public bool isUI
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject._isUI) return true;
            return false;
        }
        set => _isUI = value;
    }

    /// <summary>
    /// While shown (active in the hierarchy), presses go only to colliders in this object's tree and to nothing
    /// behind or beside it: a popup's root sets it. Of several shown, the one drawn on top takes the presses.
    /// </summary>
    public bool modal
    {
        get => _modal;
        set
        {
            if (_modal == value || isDestroyed) return;
            _modal = value;
            scene.raycaster.SetModal(this, value);
        }
    }

    /// <summary>
    /// Lifts the object (and its children) into the top layer, drawn over the world and the overlay alike,
    /// while its renderers keep their own sorting orders among themselves: what a held card needs.
    /// </summary>
    public bool drawOnTop
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject._drawOnTop) return true;
            return false;
        }
        set => _drawOnTop = value;
    }

    /// <summary>Where the host draws the object: the top layer over the overlay over the world.</summary>
    public DrawLayer drawLayer => drawOnTop ? DrawLayer.Top : isUI ? DrawLayer.Overlay : DrawLayer.World;

    public IReadOnlyList<Component> components => _components;

    public bool activeSelf => _activeSelf;

    // Asked of every updated component and every collider each frame, and it changes rarely: kept until the
    // scene's hierarchy next changes (an object shown, hidden, moved under another or destroyed).
    private int _activeVersion = -1;
    private bool _active;

    public bool activeInHierarchy
    {
        get
        {
            int version = scene.hierarchyVersion;
            if (_activeVersion == version) return _active;
            var parent = transform.parent;
            _active = _activeSelf && !_isDestroyed && (parent == null || parent.gameObject.activeInHierarchy);
            _activeVersion = version;
            return _active;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        scene.hierarchyVersion++;
        bool now = activeInHierarchy;
        if (was == now) return;
        if (now) scene.OnBecameActive(this);
        else scene.OnBecameInactive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        scene.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(results);
    }

    public override string ToString() => name;
}
