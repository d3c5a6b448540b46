using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

/// <summary>A shared list that components, routines and tweens append to, to check what ran when.</summary>
public sealed class Trace
{
    public List<string> entries { get; } = new();
    public void Add(string entry) => entries.Add(entry);
    public void Clear() => entries.Clear();
}

/// <summary>Writes its lifecycle calls into a trace as "Kind:label@frame".</summary>
public class Recorder : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IPointerCancelHandler
{
    public Trace trace = new();
    public string label = "";
    public Action? onUpdate;
    public Action? onAwake;
    public Action? onDestroy;

    private void Write(string kind) => trace.Add($"{kind}:{label}@{time.frameCount}");

    protected internal override void Awake() { Write("Awake"); onAwake?.Invoke(); }
    protected internal override void Start() => Write("Start");
    protected internal override void Update() { Write("Update"); onUpdate?.Invoke(); }
    protected internal override void OnDestroy() { Write("Destroy"); onDestroy?.Invoke(); }
    public void OnPointerDown() => Write("Down");
    public void OnPointerDrag() => Write("Drag");
    public void OnPointerUp() => Write("Up");
    public void OnPointerCancel() => Write("Cancel");
}

public static class Fixtures
{
    public const float Frame = 1f / 60;

    /// <summary>A recorder on a new object; the label defaults to the object name.</summary>
    public static Recorder AddRecorder(this Scene scene, string name, Trace trace, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        return go.AddRecorder(trace);
    }

    public static Recorder AddRecorder(this GameObject go, Trace trace, string? label = null)
    {
        // Awake fires inside AddComponent, so the trace must be in place first; build scopes defer it.
        using (go.scene.Building())
        {
            var r = go.AddComponent<Recorder>();
            r.trace = trace;
            r.label = label ?? go.name;
            return r;
        }
    }

    /// <summary>A unit box collider on a new object at a world position.</summary>
    public static BoxCollider AddBox(this Scene scene, string name, Vector3 position, Vector3? size = null)
    {
        var go = scene.CreateObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        if (size is { } s) box.size = s;
        return box;
    }

    public static void Run(this Scene scene, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) scene.Tick(dt);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)})");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected - actual) > tolerance) Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (dot < 1 - tolerance) Assert.Fail($"expected rotation {expected}, got {actual}");
    }

    /// <summary>Distance between two angles in degrees, across the 0/360 seam.</summary>
    public static float AngleGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180 ? 360 - d : d;
    }
}
