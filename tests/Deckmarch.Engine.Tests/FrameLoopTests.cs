/*
 * Pins down the order of work inside a scene's tick and the life of an object from Awake to
 * destruction. Recorders write entries such as Update:a@2, made of callback, label and frame
 * count, into a shared Trace, and the tests compare that list with the expected one, so order
 * matters as much as content. Setup outside a tick runs at the current count, which is 0 before
 * the first tick. Several tests clear the trace after setup, so their expected lists begin where
 * the behaviour under test does.
 */
using System.Collections;
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// Frame 1 plays in full for an object already marked for destruction: starts, then the queued
    /// press with its drag, updates, routines, tweens, and destruction last. Only second has a
    /// collider, so only it gets the pointer calls.
    /// </summary>
    [Fact]
    public void One_tick_runs_starts_input_updates_routines_tweens_then_destruction()
    {
        var scene = new Scene();
        var trace = new Trace();
        var first = scene.AddRecorder("first", trace);
        var second = scene.AddRecorder("second", trace);
        second.gameObject.AddComponent<BoxCollider>();
        // StartCoroutine runs the routine up to its first yield at once, hence Routine@0 before
        // any tick; the tween set up next writes nothing until frame 1.
        second.StartCoroutine(Steps(trace, scene));
        scene.CreateObject("tweened").TweenFloat(trace, () => 0, _ => trace.Add($"Tween@{scene.time.frameCount}"), 1, 1);
        scene.input.PressWorld(0, 0);
        scene.Destroy(second.gameObject);
        Assert.Equal(["Awake:first@0", "Awake:second@0", "Routine@0"], trace.entries);
        trace.Clear();

        scene.Tick(Fixtures.Frame);

        Assert.Equal(
            ["Start:first@1", "Start:second@1", "Down:second@1", "Drag:second@1",
             "Update:first@1", "Update:second@1", "Routine@1", "Tween@1", "Destroy:second@1"],
            trace.entries);
        Assert.True(second.isDestroyed);
        Assert.DoesNotContain(second.gameObject, scene.objects);
        Assert.False(first.isDestroyed);
    }

    private static IEnumerator Steps(Trace trace, Scene scene)
    {
        while (true)
        {
            trace.Add($"Routine@{scene.time.frameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// With scale 0.5 and dt 0.1, each frame gives deltaTime 0.05 and unscaledDeltaTime 0.1, so
    /// three frames add up to 0.15 and 0.3. At scale 0 game time stands still, yet frames and
    /// unscaled time go on counting.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0f, 0.25f)]
    [InlineData(2f, 1f / 60)]
    public void Time_scales_game_time_but_not_unscaled_time(float timeScale, float dt)
    {
        var scene = new Scene();
        scene.time.timeScale = timeScale;
        scene.Run(3, dt);

        Assert.Equal(3, scene.time.frameCount);
        Assert.Equal(dt * timeScale, scene.time.deltaTime, 6);
        Assert.Equal(dt, scene.time.unscaledDeltaTime, 6);
        Assert.Equal(3.0 * dt * timeScale, scene.time.timeAsDouble, 6);
        Assert.Equal(3.0 * dt, scene.time.unscaledTimeAsDouble, 6);
    }

    /// <summary>
    /// The recorders on asleep and disabled were made before plain but missed Start in frame 1.
    /// They become ready after late is added, in reverse order, yet frame 2 starts and updates by
    /// creation order.
    /// </summary>
    [Fact]
    public void Starts_run_in_creation_order_even_when_queued_out_of_order()
    {
        var scene = new Scene();
        var trace = new Trace();
        var asleep = scene.CreateObject("asleep");
        asleep.SetActive(false);
        asleep.AddRecorder(trace);
        var disabled = scene.AddRecorder("disabled", trace);
        disabled.enabled = false;
        scene.AddRecorder("plain", trace);
        scene.Tick(Fixtures.Frame);
        trace.Clear();

        scene.AddRecorder("late", trace);
        disabled.enabled = true;
        asleep.SetActive(true);
        // Drops the Awake entries that adding late and activating asleep have just written.
        trace.Clear();
        scene.Tick(Fixtures.Frame);

        Assert.Equal(
            ["Start:asleep@2", "Start:disabled@2", "Start:late@2",
             "Update:asleep@2", "Update:disabled@2", "Update:plain@2", "Update:late@2"],
            trace.entries);
    }

    /// <summary>
    /// Twenty-nine frames stay short of 0.5 seconds of game time and the thirtieth reaches it.
    /// Destruction closes that frame, so the object still gets its Update in frame 30.
    /// </summary>
    [Fact]
    public void Destroy_with_delay_happens_at_the_end_of_the_frame_the_game_time_is_due()
    {
        var scene = new Scene();
        var trace = new Trace();
        var doomed = scene.AddRecorder("doomed", trace);
        Component.Destroy(doomed.gameObject, 0.5f);

        scene.Run(29);
        Assert.False(doomed.isDestroyed);
        scene.Tick(Fixtures.Frame);

        Assert.True(doomed.isDestroyed);
        Assert.Equal("Update:doomed@30", trace.entries[^2]);
        Assert.Equal("Destroy:doomed@30", trace.entries[^1]);
    }

    /// <summary>
    /// Destroy only queues the parent; the end of the next tick removes it together with the child.
    /// The trace is cleared after that tick, so an entry from the two further frames would mean
    /// something still runs.
    /// </summary>
    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_they_stop_updating()
    {
        var scene = new Scene();
        var trace = new Trace();
        var parent = scene.AddRecorder("parent", trace);
        var child = scene.AddRecorder("child", trace, parent.transform);
        scene.Tick(Fixtures.Frame);

        scene.Destroy(parent.gameObject);
        Assert.False(child.isDestroyed); // not until the end of the frame
        scene.Tick(Fixtures.Frame);
        trace.Clear();
        scene.Run(2);

        Assert.True(child.isDestroyed);
        Assert.Empty(trace.entries);
        Assert.Empty(scene.objects);
    }
}

/// <summary>
/// Covers when Awake, Start and OnDestroy run for objects that are built in a scope, inactive,
/// disabled, orphaned, or changed from within their own callbacks.
/// </summary>
public class LifecycleTests
{
    /// <summary>Records in Awake what it could see of the tree, which shows whether wiring was finished.</summary>
    private sealed class Wired : Component
    {
        public Wired? partner;
        public bool sawPartner;
        public Vector3 positionAtAwake;
        public int awakeCount;

        /// <summary>
        /// Copies what is visible at this moment; partner and position may be set later, so reading
        /// them after the test's setup would not tell when Awake ran.
        /// </summary>
        protected internal override void Awake()
        {
            awakeCount++;
            sawPartner = partner != null;
            positionAtAwake = transform.position;
        }
    }

    /// <summary>
    /// Partners are set after both components are added. Outside a Building scope AddComponent runs
    /// Awake straight away, so each Awake would find partner null; the tests use this to show that
    /// Awake was held back.
    /// </summary>
    private static GameObject BuildPair(Scene scene)
    {
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root.transform);
        var a = root.AddComponent<Wired>();
        var b = child.AddComponent<Wired>();
        a.partner = b;
        b.partner = a;
        return root;
    }

    [Fact]
    public void Awake_waits_for_the_end_of_a_build_so_references_are_wired()
    {
        var scene = new Scene();
        Wired a, b;
        using (scene.Building())
        {
            var root = BuildPair(scene);
            a = root.GetComponent<Wired>()!;
            b = root.transform.GetChild(0).gameObject.GetComponent<Wired>()!;
            using (scene.Building()) { }
            Assert.Equal(0, a.awakeCount + b.awakeCount); // an inner scope does not flush the outer one
        }

        Assert.True(a.sawPartner && b.sawPartner);
        Assert.Equal(1, a.awakeCount);
        Assert.Equal(1, b.awakeCount);
    }

    /// <summary>
    /// The child has no offset from the root, so the 90° turn leaves it at the root's position and
    /// both Awakes must read (3, 4, 0).
    /// </summary>
    [Fact]
    public void Instantiate_wires_the_template_and_places_it_before_Awake()
    {
        var scene = new Scene();
        var prefab = new Prefab("pair", BuildPair);

        var root = scene.Instantiate(prefab, new Vector3(3, 4, 0), MathUtil.Euler(0, 0, 90));

        var a = root.GetComponent<Wired>()!;
        var b = root.transform.GetChild(0).gameObject.GetComponent<Wired>()!;
        Assert.True(a.sawPartner && b.sawPartner);
        Assert.Equal(new Vector3(3, 4, 0), a.positionAtAwake);
        Assert.Equal(new Vector3(3, 4, 0), b.positionAtAwake);
    }

    [Fact]
    public void Start_runs_once_in_the_next_tick_before_the_first_update()
    {
        var scene = new Scene();
        var trace = new Trace();
        var r = scene.CreateObject("r").AddComponent<Recorder>();
        r.trace = trace;
        r.label = "r";
        Assert.Empty(trace.entries); // Awake ran inside AddComponent, before the trace was attached

        scene.Run(3);

        Assert.Equal(["Start:r@1", "Update:r@1", "Update:r@2", "Update:r@3"], trace.entries);
    }

    [Fact]
    public void Awake_outside_a_build_runs_inside_AddComponent()
    {
        var scene = new Scene();
        var go = scene.CreateObject("go");
        var w = go.AddComponent<Wired>();
        Assert.Equal(1, w.awakeCount);
    }

    /// <summary>
    /// Says what makes the object inactive; in the last case it is active itself and wakes by
    /// moving from the inactive parent to the active stage.
    /// </summary>
    public enum Asleep { Self, UnderItsParent, MovedFromUnderAnInactiveParent }

    /// <summary>
    /// Two silent frames pass, then activation runs Awake at once, at count 2. Start and Update
    /// follow in frame 3, frame 4 is skipped while inactive, and frame 5 brings Update alone, since
    /// Awake and Start do not repeat.
    /// </summary>
    [Theory]
    [InlineData(Asleep.Self)]
    [InlineData(Asleep.UnderItsParent)]
    [InlineData(Asleep.MovedFromUnderAnInactiveParent)]
    public void Inactive_objects_wake_on_first_activation_and_only_then_update(Asleep how)
    {
        var scene = new Scene();
        var trace = new Trace();
        var stage = scene.CreateObject("stage");
        var parent = scene.CreateObject("parent");
        var go = scene.CreateObject("go", parent.transform);
        (how == Asleep.Self ? go : parent).SetActive(false);
        // The recorder is added after the deactivation; on an active object AddComponent would
        // have run Awake here.
        go.AddRecorder(trace);
        scene.Run(2);
        Assert.Empty(trace.entries);

        if (how == Asleep.MovedFromUnderAnInactiveParent) go.transform.SetParent(stage.transform);
        else (how == Asleep.Self ? go : parent).SetActive(true);
        Assert.Equal(["Awake:go@2"], trace.entries);
        scene.Tick(Fixtures.Frame);
        go.SetActive(false);
        scene.Tick(Fixtures.Frame);
        go.SetActive(true);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(["Awake:go@2", "Start:go@3", "Update:go@3", "Update:go@5"], trace.entries);
    }

    /// <summary>
    /// Activation obeys the Building scope as adding a component does: Awake waits for the scope to
    /// close, still at count 0.
    /// </summary>
    [Fact]
    public void An_inactive_object_activated_inside_a_build_wakes_when_the_build_ends()
    {
        var scene = new Scene();
        var trace = new Trace();
        var go = scene.CreateObject("go");
        go.SetActive(false);
        go.AddRecorder(trace);

        using (scene.Building())
        {
            go.SetActive(true);
            Assert.Empty(trace.entries);
        }
        scene.Tick(Fixtures.Frame);

        Assert.Equal(["Awake:go@0", "Start:go@1", "Update:go@1"], trace.entries);
    }

    /// <summary>
    /// The recorder was enabled when added, so it woke at 0; disabling holds back Start and Update
    /// for frames 1 and 2.
    /// </summary>
    [Fact]
    public void Disabled_components_get_no_start_or_update_until_enabled()
    {
        var scene = new Scene();
        var trace = new Trace();
        var r = scene.AddRecorder("r", trace);
        r.enabled = false;
        scene.Run(2);
        r.enabled = true;
        scene.Tick(Fixtures.Frame);

        Assert.Equal(["Awake:r@0", "Start:r@3", "Update:r@3"], trace.entries);
    }

    public enum Inside
    {
        AwakeAddsAComponent, OnDestroyAddsAComponent, OnDestroyDestroysAnother, OnDestroyDestroysAnotherAtNoDelay,
        OnDestroyMakesAChild, OnDestroyInstantiatesAChild,
    }

    /// <summary>
    /// Expected entries start after frame 1. A component or child added during OnDestroy still
    /// wakes, then is destroyed in the same frame without Start or Update. Another object destroyed
    /// from there also goes in frame 2, so it has no Update in frame 3. In the Awake case b updates
    /// after other, because it was made later.
    /// </summary>
    [Theory]
    [InlineData(Inside.AwakeAddsAComponent,
        "Awake:a@1 Awake:b@1 Start:a@2 Start:b@2 Update:a@2 Update:other@2 Update:b@2 Update:a@3 Update:other@3 Update:b@3")]
    [InlineData(Inside.OnDestroyAddsAComponent, "Update:a@2 Update:other@2 Destroy:a@2 Awake:b@2 Destroy:b@2 Update:other@3")]
    [InlineData(Inside.OnDestroyDestroysAnother, "Update:a@2 Update:other@2 Destroy:a@2 Destroy:other@2")]
    [InlineData(Inside.OnDestroyDestroysAnotherAtNoDelay, "Update:a@2 Update:other@2 Destroy:a@2 Destroy:other@2")]
    [InlineData(Inside.OnDestroyMakesAChild, "Update:a@2 Update:other@2 Destroy:a@2 Awake:c@2 Destroy:c@2 Update:other@3")]
    [InlineData(Inside.OnDestroyInstantiatesAChild, "Update:a@2 Update:other@2 Destroy:a@2 Awake:c@2 Destroy:c@2 Update:other@3")]
    public void Callbacks_may_change_the_objects_they_are_called_for(Inside what, string expected)
    {
        var scene = new Scene();
        var trace = new Trace();
        var go = scene.CreateObject("go");
        // Inactive from the start, so that a's Awake, and the callback set below, wait for the
        // SetActive after frame 1.
        if (what == Inside.AwakeAddsAComponent) go.SetActive(false);
        var a = go.AddRecorder(trace, "a");
        var other = scene.AddRecorder("other", trace);
        switch (what)
        {
            case Inside.AwakeAddsAComponent: a.onAwake = () => go.AddRecorder(trace, "b"); break;
            case Inside.OnDestroyAddsAComponent: a.onDestroy = () => go.AddRecorder(trace, "b"); break;
            case Inside.OnDestroyDestroysAnother: a.onDestroy = () => scene.Destroy(other.gameObject); break;
            case Inside.OnDestroyDestroysAnotherAtNoDelay: a.onDestroy = () => Component.Destroy(other.gameObject, 0); break;
            case Inside.OnDestroyMakesAChild: a.onDestroy = () => scene.AddRecorder("c", trace, go.transform); break;
            case Inside.OnDestroyInstantiatesAChild:
                a.onDestroy = () => scene.Instantiate(new Prefab("c", s => s.AddRecorder("c", trace).gameObject),
                    Vector3.Zero, Quaternion.Identity, go.transform);
                break;
        }
        scene.Tick(Fixtures.Frame);
        trace.Clear();

        if (what == Inside.AwakeAddsAComponent) go.SetActive(true);
        else scene.Destroy(go);
        scene.Run(2);

        Assert.Equal(expected, string.Join(" ", trace.entries));
        Assert.DoesNotContain(scene.objects, o => o.name == "c");
    }

    public enum Orphan { Created, Instantiated, MovedThere, MovedUnderAChildThatWentWithIt }

    /// <summary>
    /// An orphan made under the destroyed object never wakes, so it leaves no entry. One moved
    /// there had woken earlier and gets OnDestroy in frame 2; it has no Update then, being inactive
    /// from the moment it is moved.
    /// </summary>
    [Theory]
    [InlineData(Orphan.Created, "")]
    [InlineData(Orphan.Instantiated, "")]
    [InlineData(Orphan.MovedThere, "Destroy:late@2")]
    [InlineData(Orphan.MovedUnderAChildThatWentWithIt, "Destroy:late@2")]
    public void An_object_parented_to_a_destroyed_one_goes_with_it(Orphan how, string expected)
    {
        var scene = new Scene();
        var trace = new Trace();
        var gone = scene.CreateObject("gone");
        var goneChild = scene.CreateObject("gone child", gone.transform);
        var late = how is Orphan.MovedThere or Orphan.MovedUnderAChildThatWentWithIt ? scene.AddRecorder("late", trace) : null;
        scene.Destroy(gone);
        scene.Tick(Fixtures.Frame);
        trace.Clear();

        var under = how == Orphan.MovedUnderAChildThatWentWithIt ? goneChild.transform : gone.transform;
        switch (how)
        {
            case Orphan.Created: late = scene.AddRecorder("late", trace, under); break;
            case Orphan.Instantiated:
                late = scene.Instantiate(new Prefab("late", s => s.AddRecorder("late", trace).gameObject),
                    Vector3.Zero, Quaternion.Identity, under).GetComponent<Recorder>()!;
                break;
            default: late!.transform.SetParent(under); break;
        }
        var sprite = late.gameObject.AddComponent<SpriteRenderer>();
        Assert.False(late.gameObject.activeInHierarchy);
        Assert.False(sprite.isActiveAndEnabled);
        scene.Run(2);

        Assert.Equal(expected, string.Join(" ", trace.entries));
        Assert.True(late.gameObject.isDestroyed);
        Assert.Empty(scene.objects);
    }

    /// <summary>
    /// Differs from adding during OnDestroy: once destruction is over, a new component gets no
    /// Awake, and the renderer is absent from the scene's list.
    /// </summary>
    [Fact]
    public void A_component_added_to_a_destroyed_object_never_wakes_nor_stays_listed()
    {
        var scene = new Scene();
        var trace = new Trace();
        var gone = scene.CreateObject("gone");
        scene.Destroy(gone);
        scene.Tick(Fixtures.Frame);

        gone.AddRecorder(trace);
        gone.AddComponent<SpriteRenderer>();
        scene.Run(2);

        Assert.Empty(trace.entries);
        Assert.Empty(scene.renderers);
    }

    /// <summary>
    /// Awake of the spawned recorder runs inside the spawner's Update in frame 1, but its Start and
    /// first Update wait for frame 2. The frame check keeps it to one spawn.
    /// </summary>
    [Fact]
    public void Components_created_during_update_start_in_the_next_frame()
    {
        var scene = new Scene();
        var trace = new Trace();
        var spawner = scene.AddRecorder("spawner", trace);
        spawner.onUpdate = () =>
        {
            if (scene.time.frameCount == 1) scene.AddRecorder("spawned", trace);
        };

        scene.Run(2);

        Assert.Equal(
            ["Awake:spawner@0", "Start:spawner@1", "Update:spawner@1", "Awake:spawned@1",
             "Start:spawned@2", "Update:spawner@2", "Update:spawned@2"],
            trace.entries);
    }
}
