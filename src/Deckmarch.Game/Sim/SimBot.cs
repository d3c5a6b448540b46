using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>
/// A player made of code: it looks at the scene and acts only through the pointer and the keys, as a
/// person would. A gesture (a tap, a drag) is a short list of input events spread over frames.
/// </summary>
public abstract class SimBot
{
    private readonly List<(long frame, Action act)> _gesture = new();
    private readonly List<Button> _buttons = new();

    protected SimBot(GameHost host, InputRecorder input, int seed)
    {
        this.host = host;
        this.input = input;
        random = new GameRandom(seed);
    }

    protected GameHost host { get; }
    protected InputRecorder input { get; }
    protected GameRandom random { get; }
    protected Scene scene => host.scene;
    protected MainScene main => host.main;

    public bool busy => _gesture.Count > 0;

    public static SimBot Create(SimPolicy policy, GameHost host, InputRecorder input, int seed) => policy switch
    {
        SimPolicy.Smart => new SmartBot(host, input, seed),
        SimPolicy.Careless => new CarelessBot(host, input, seed),
        _ => new RandomBot(host, input, seed),
    };

    /// <summary>Called before each tick: carries on with the gesture under way, or picks the next one.</summary>
    public void Step()
    {
        long frame = scene.time.frameCount;
        while (_gesture.Count > 0 && _gesture[0].frame <= frame)
        {
            var act = _gesture[0].act;
            _gesture.RemoveAt(0);
            act();
        }
        if (_gesture.Count == 0) Decide();
    }

    /// <summary>Chooses what to do now; may leave the frame idle.</summary>
    protected abstract void Decide();

    /// <summary>One move that a waiting game can take: a shown button, or a resting card onto a hero that can take it.</summary>
    public virtual bool TryLegalMove() => PressShownButton();

    protected void Then(int framesFromNow, Action act) =>
        _gesture.Add((scene.time.frameCount + framesFromNow, act));

    /// <summary>A tap: press and release at one point, a few frames apart.</summary>
    protected void Tap(Vector3 at, int holdFrames = 2)
    {
        input.PressWorld(at.X, at.Y);
        Then(holdFrames, () => input.ReleaseWorld(at.X, at.Y));
    }

    /// <summary>Presses, moves in steps to the target, and releases there.</summary>
    protected void Drag(Vector3 from, Vector3 to, int steps = 8)
    {
        input.PressWorld(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            Then(i, () => input.MoveWorld(p.X, p.Y));
        }
        Then(steps + 1, () => input.ReleaseWorld(to.X, to.Y));
    }

    /// <summary>The buttons a player can press now (shown, interactable, not behind a modal popup).</summary>
    protected List<Button> ShownButtons()
    {
        _buttons.Clear();
        foreach (var c in scene.colliders)
        {
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            var b = c.gameObject.GetComponent<Button>();
            if (b != null && b.interactable && b.isActiveAndEnabled) _buttons.Add(b);
        }
        return _buttons;
    }

    protected bool PressShownButton()
    {
        var buttons = ShownButtons();
        if (buttons.Count == 0) return false;
        var b = buttons[random.Range(0, buttons.Count)];
        Tap(ColliderCenter(b.gameObject));
        return true;
    }

    protected static Vector3 ColliderCenter(GameObject go)
    {
        var c = go.GetComponent<BoxCollider>();
        return c != null ? Vector3.Transform(c.center, go.transform.localToWorldMatrix) : go.transform.position;
    }
}
