namespace Deckmarch.Engine;

/// <summary>Owns the running tweens; stepped once a frame by the scene.</summary>
public sealed class TweenManager
{
    private static readonly Predicate<Tween> Finished = t => !t.isActive;
    private readonly List<Tween> _tweens = new();

    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.isActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Step(float dt, Scene scene)
    {
        // Tweens created by callbacks during this step begin on the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try { t.Step(dt); }
            catch (Exception ex) when (scene.Isolate(ex, "tween of " + t.target)) { t.Abandon(); }
        }
        _tweens.RemoveAll(Finished);
    }

    /// <summary>Kills the tweens whose object was destroyed, in the end of frame that destroyed it.</summary>
    internal void KillOrphans(Scene scene)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.isActive || !t.ownerDestroyed) continue;
            try { t.KillWithOwner(); }
            catch (Exception ex) when (scene.Isolate(ex, "kill action of a tween of " + t.target)) { }
        }
    }

    // Typed, so that a target that owns no tweens (a game object) does not compile.
    /// <summary>Kills every running tween of the transform, without completing them unless asked.</summary>
    public int Kill(Transform target, bool complete = false) => KillTarget(target, complete);

    /// <summary>Kills every running tween of the renderer, without completing them unless asked.</summary>
    public int Kill(Renderer target, bool complete = false) => KillTarget(target, complete);

    /// <summary>Kills every running tween of the opacity group, without completing them unless asked.</summary>
    public int Kill(OpacityGroup target, bool complete = false) => KillTarget(target, complete);

    public bool IsTweening(Transform target) => IsTweeningTarget(target);
    public bool IsTweening(Renderer target) => IsTweeningTarget(target);
    public bool IsTweening(OpacityGroup target) => IsTweeningTarget(target);

    private int KillTarget(object target, bool complete)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.isActive && ReferenceEquals(t.target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every running tween, without completing it.</summary>
    public int KillAll()
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (!_tweens[i].isActive) continue;
            _tweens[i].Kill();
            killed++;
        }
        return killed;
    }

    private bool IsTweeningTarget(object target)
    {
        foreach (var t in _tweens)
            if (t.isActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }
}
