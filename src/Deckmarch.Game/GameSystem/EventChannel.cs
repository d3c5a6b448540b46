using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>A listener list invoked with zero, one or two scene objects, in the order listeners were added.</summary>
public sealed class EventChannel
{
    private readonly List<Delegate> _listeners = new();
    private readonly Scene? _scene;

    /// <summary>A channel of the given scene, which isolates its failing listeners as it isolates components.</summary>
    public EventChannel(string name, Scene? scene = null)
    {
        this.name = name;
        _scene = scene;
    }

    public string name { get; }
    public int listenerCount => _listeners.Count;

    /// <summary>The listeners in the order they hear a send.</summary>
    internal IReadOnlyList<Delegate> listeners => _listeners;

    /// <summary>How often the channel has fired since the listeners were last cleared.</summary>
    public int fireCount { get; private set; }

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void AddListener(Action<GameObject> listener) => _listeners.Add(listener);
    public void AddListener(Action<GameObject, GameObject> listener) => _listeners.Add(listener);

    public void Invoke() => Invoke(null, null);

    public void Invoke(GameObject? value) => Invoke(value, null);

    public void Invoke(GameObject? value, GameObject? second)
    {
        fireCount++;
        // Listeners added while firing hear the next send, not this one.
        int count = _listeners.Count;
        for (int i = 0; i < count; i++)
        {
            var listener = _listeners[i];
            // A listener that throws is isolated like a component: logged once, and the next one still hears.
            try
            {
                switch (listener)
                {
                    case Action a: a(); break;
                    case Action<GameObject> a1: a1(value!); break;
                    case Action<GameObject, GameObject> a2: a2(value!, second!); break;
                }
            }
            catch (Exception ex) when (_scene != null && Isolate(_scene, ex, listener)) { }
        }
    }

    private bool Isolate(Scene scene, Exception ex, Delegate listener) =>
        listener.Target is Component owner
            ? scene.Isolate(ex, name + " listener", owner)
            : scene.Isolate(ex, name + " listener " + listener.Method.DeclaringType?.Name + "." + listener.Method.Name);

    internal void Clear()
    {
        _listeners.Clear();
        fireCount = 0;
    }
}
