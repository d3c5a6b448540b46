/*
 * Checks which collider a ray hits and how pointer events reach the object under the pointer.
 * RaycastTests casts rays straight at scenes of small boxes, while PointerTests queues presses,
 * moves, releases and cancels on scene.input and then ticks the scene, since queued events are
 * delivered within a tick. Both rest on the same picking rules: a shown modal first, then layer,
 * drawing order, distance and creation order. Recorders note each pointer call with its frame
 * count, so expected strings show both who was called and when.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

/// <summary>
/// Covers picking: depth, drawing order, what hides a collider, and the geometry of turned, scaled
/// and parented boxes.
/// </summary>
public class RaycastTests
{
    /// <summary>
    /// Starts at z -10 and looks along +z, so a smaller z is nearer and a face at z is hit at
    /// distance z + 10.
    /// </summary>
    private static readonly Ray Ahead = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    private static string? HitName(Scene scene, Ray ray) =>
        scene.Raycast(ray, out var hit) ? hit.collider.gameObject.name : null;

    /// <summary>
    /// For depths 3, -1 and 1 the nearest is box1: its front face is at -1.1, so the distance is
    /// 8.9.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 2f, 4f }, "box0")]
    [InlineData(new[] { 4f, 2f, 0f }, "box2")]
    [InlineData(new[] { 3f, -1f, 1f }, "box1")]
    public void The_nearest_box_along_the_ray_wins_whatever_the_creation_order(float[] depths, string expected)
    {
        var scene = new Scene();
        for (int i = 0; i < depths.Length; i++) scene.AddBox($"box{i}", new Vector3(0, 0, depths[i]));

        Assert.True(scene.Raycast(Ahead, out var hit));

        Assert.Equal(expected, hit.collider.gameObject.name);
        float near = depths.Min() - 0.1f; // the box is 0.2 deep
        Assert.Equal(near + 10, hit.distance, 4);
        Fixtures.Near(new Vector3(0, 0, near), hit.point);
    }

    /// <summary>
    /// These boxes have no renderer and equal distance, so creation order is all that is left to
    /// decide.
    /// </summary>
    [Fact]
    public void Among_boxes_at_the_same_depth_the_later_one_wins()
    {
        var scene = new Scene();
        scene.AddBox("under", Vector3.Zero);
        scene.AddBox("over", Vector3.Zero);

        Assert.Equal("over", HitName(scene, Ahead));
    }

    private static readonly Sprite Dot = new("dot", 1, 1, 1, new Vector2(0.5f, 0.5f));

    /// <summary>A unit box at depth z whose object draws at the given order (no renderer without one).</summary>
    private static BoxCollider DrawnBox(Scene scene, string name, float z, int? order)
    {
        var box = scene.AddBox(name, new Vector3(0, 0, z));
        // Order 0 still adds a renderer; only null leaves the box undrawn, which ranks below even
        // a negative order.
        if (order is { } o) AddSprite(box.gameObject, o);
        return box;
    }

    private static SpriteRenderer AddSprite(GameObject go, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Dot;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// The child is made at the time of the call, so it comes after the objects already there,
    /// which decides ties between equal orders. The renderer is returned so that a caller can
    /// disable it or hide its object.
    /// </summary>
    private static SpriteRenderer ChildSprite(BoxCollider box, int order) =>
        AddSprite(box.gameObject.scene.CreateObject(box.gameObject.name + " child", box.transform), order);

    public enum Overlap
    {
        EarlierCreatedDrawsHigher, ChildRendererRaisesItsCollider, EqualOrdersGoToTheLaterDrawnRenderer, EqualOrdersGoByObjectBeforeRenderer,
        FartherButDrawnHigher, SharedDrawingGoesToTheNearer, OverlayOverAHigherWorldOrder, HiddenRenderersDoNotCount,
        DisabledRenderersDoNotCount, NoRendererIsUnderEverythingDrawn, TopLayerOverAHigherOverlayOrder,
    }

    /// <summary>
    /// The same winner is asked for twice, by a direct Raycast and by a press sent through
    /// scene.input, because both must agree on what lies on top.
    /// </summary>
    [Theory]
    [InlineData(Overlap.EarlierCreatedDrawsHigher)]
    [InlineData(Overlap.ChildRendererRaisesItsCollider)]
    [InlineData(Overlap.EqualOrdersGoToTheLaterDrawnRenderer)]
    [InlineData(Overlap.EqualOrdersGoByObjectBeforeRenderer)]
    [InlineData(Overlap.FartherButDrawnHigher)]
    [InlineData(Overlap.SharedDrawingGoesToTheNearer)]
    [InlineData(Overlap.OverlayOverAHigherWorldOrder)]
    [InlineData(Overlap.HiddenRenderersDoNotCount)]
    [InlineData(Overlap.DisabledRenderersDoNotCount)]
    [InlineData(Overlap.NoRendererIsUnderEverythingDrawn)]
    [InlineData(Overlap.TopLayerOverAHigherOverlayOrder)]
    public void The_hit_is_the_collider_the_player_sees_on_top(Overlap how)
    {
        var scene = new Scene();
        // "top" is always created first, so creation order alone would pick "under".
        switch (how)
        {
            case Overlap.EarlierCreatedDrawsHigher:
                DrawnBox(scene, "top", 0, 5);
                DrawnBox(scene, "under", 0, 1);
                break;
            case Overlap.ChildRendererRaisesItsCollider:
                // A collider ranks by the highest renderer on its object or below it: the child's
                // 9 counts, not the box's own 0, and beats 5.
                ChildSprite(DrawnBox(scene, "top", 0, 0), 9);
                DrawnBox(scene, "under", 0, 5);
                break;
            case Overlap.EqualOrdersGoToTheLaterDrawnRenderer:
            {
                // Equal orders draw in the renderers' object order: the child made last draws last.
                var top = DrawnBox(scene, "top", 0, null);
                DrawnBox(scene, "under", 0, 3);
                ChildSprite(top, 3);
                break;
            }
            case Overlap.EqualOrdersGoByObjectBeforeRenderer:
            {
                // The host draws the later object's renderer last, even though the earlier object's came later.
                var under = scene.CreateObject("under");
                DrawnBox(scene, "top", 0, 3);
                // Added after top's renderer, so renderer creation order would favour under;
                // object order favours top.
                AddSprite(under, 3);
                under.AddComponent<BoxCollider>();
                break;
            }
            case Overlap.FartherButDrawnHigher:
                // The face of top is 12.9 away and that of under 6.9, but order 4 beats 2 before
                // distance is looked at.
                DrawnBox(scene, "top", 3, 4);
                DrawnBox(scene, "under", -3, 2);
                break;
            case Overlap.SharedDrawingGoesToTheNearer:
            {
                // Both draw as the child's renderer, which is the parent's topmost too.
                var top = DrawnBox(scene, "top", -3, null);
                // Parenting gives top the drawn child's order 2 as well; with that tie, distance
                // decides, and -3 is nearer than 3.
                DrawnBox(scene, "under", 3, 2).transform.SetParent(top.transform);
                break;
            }
            case Overlap.OverlayOverAHigherWorldOrder:
                // Overlay objects rank above world ones whatever their numbers, so 0 beats 100.
                DrawnBox(scene, "top", 0, 0).gameObject.isUI = true;
                DrawnBox(scene, "under", 0, 100);
                break;
            case Overlap.TopLayerOverAHigherOverlayOrder:
                // drawOnTop forms a layer above the overlay, so its order 0 beats the overlay's
                // 100.
                DrawnBox(scene, "top", 0, 0).gameObject.drawOnTop = true;
                DrawnBox(scene, "under", 0, 100).gameObject.isUI = true;
                break;
            case Overlap.HiddenRenderersDoNotCount:
                DrawnBox(scene, "top", 0, 2);
                // With the child hidden, its 9 is ignored and under falls back to its own 1, below
                // top's 2.
                ChildSprite(DrawnBox(scene, "under", 0, 1), 9).gameObject.SetActive(false);
                break;
            case Overlap.DisabledRenderersDoNotCount:
                DrawnBox(scene, "top", 0, 2);
                // Same numbers as the hidden case, but here the object stays active and only the
                // renderer is off.
                ChildSprite(DrawnBox(scene, "under", 0, 1), 9).enabled = false;
                break;
            case Overlap.NoRendererIsUnderEverythingDrawn:
                // Even order -50 beats having no renderer, although the undrawn box is nearer.
                DrawnBox(scene, "top", 0, -50);
                DrawnBox(scene, "under", -3, null);
                break;
        }

        Assert.Equal("top", HitName(scene, Ahead));
        scene.input.PressWorld(0, 0);
        scene.Tick(Fixtures.Frame);
        Assert.Equal("top", scene.input.pressTarget?.name);
    }

    public enum Hidden { DisabledCollider, InactiveObject, InactiveParent, Destroyed, BehindCamera, BeyondMaxDistance }

    /// <summary>
    /// In each case front must be passed over, and back, with its face 14.9 from the ray's start,
    /// takes the hit.
    /// </summary>
    [Theory]
    [InlineData(Hidden.DisabledCollider)]
    [InlineData(Hidden.InactiveObject)]
    [InlineData(Hidden.InactiveParent)]
    [InlineData(Hidden.Destroyed)]
    [InlineData(Hidden.BehindCamera)]
    [InlineData(Hidden.BeyondMaxDistance)]
    public void Boxes_that_cannot_be_hit_let_the_ray_through(Hidden how)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var front = scene.AddBox("front", new Vector3(0, 0, -2));
        front.transform.SetParent(parent.transform);
        scene.AddBox("back", new Vector3(0, 0, 5));
        float maxDistance = float.PositiveInfinity;
        switch (how)
        {
            case Hidden.DisabledCollider: front.enabled = false; break;
            case Hidden.InactiveObject: front.gameObject.SetActive(false); break;
            case Hidden.InactiveParent: parent.SetActive(false); break;
            // Destroy acts at the end of a frame, so a tick is needed before the box is gone.
            case Hidden.Destroyed: scene.Destroy(front.gameObject); scene.Tick(Fixtures.Frame); break;
            // z -12 lies behind the ray's start at -10.
            case Hidden.BehindCamera: front.transform.position = new Vector3(0, 0, -12); break;
            // front is now about 40 away, past the limit of 20, while back stays within it.
            case Hidden.BeyondMaxDistance:
                front.transform.position = new Vector3(0, 0, 30);
                maxDistance = 20;
                break;
        }

        bool hitSomething = scene.Raycast(Ahead, out var hit, maxDistance);

        Assert.True(hitSomething);
        Assert.Equal("back", hit.collider.gameObject.name);
    }

    /// <summary>
    /// isUI is set on the root alone and still lifts the child button, which is hit at z 5 before
    /// the world box at -5. Disabling the button's collider lets the ray reach the world again.
    /// </summary>
    [Fact]
    public void Overlay_boxes_are_hit_before_nearer_world_boxes()
    {
        var scene = new Scene();
        scene.AddBox("world", new Vector3(0, 0, -5));
        var overlayRoot = scene.CreateObject("overlay");
        overlayRoot.isUI = true;
        var ui = scene.AddBox("button", new Vector3(0, 0, 5));
        ui.transform.SetParent(overlayRoot.transform);

        Assert.Equal("button", HitName(scene, Ahead));
        ui.enabled = false;
        Assert.Equal("world", HitName(scene, Ahead));
    }

    /// <summary>
    /// A row lists the turn in degrees, the x and y scale, and the ray's x and y. At 45° the point
    /// (0.45, 0.45) lies 0.45 × √2 = 0.64 from the centre, straight out from a side that is only
    /// 0.5 away, so it misses.
    /// </summary>
    [Theory]
    // A unit square turned 45° reaches 0.707 along x but misses its own old corner.
    [InlineData(0, 0, 45, 1, 1, 0.65f, 0, true)]
    [InlineData(0, 0, 45, 1, 1, 0.45f, 0.45f, false)]
    [InlineData(0, 0, 0, 1, 1, 0.45f, 0.45f, true)]
    [InlineData(0, 0, 0, 3, 1, 1.4f, 0, true)]
    [InlineData(0, 0, 0, 3, 1, 0, 0.6f, false)]
    [InlineData(0, 0, 90, 3, 1, 0, 1.4f, true)]
    [InlineData(0, 0, 90, 3, 1, 1.4f, 0, false)]
    // Swung 60° about y, the 1 × 0.2 footprint spans only ±0.34 along x.
    [InlineData(0, 60, 0, 1, 1, 0.3f, 0, true)]
    [InlineData(0, 60, 0, 1, 1, 0.45f, 0, false)]
    public void Turned_and_stretched_boxes_are_hit_where_they_are(float rx, float ry, float rz, float sx, float sy, float x, float y, bool expectHit)
    {
        var scene = new Scene();
        var box = scene.AddBox("box", Vector3.Zero);
        box.transform.eulerAngles = new Vector3(rx, ry, rz);
        box.transform.localScale = new Vector3(sx, sy, 1);

        bool hit = scene.Raycast(new Ray(new Vector3(x, y, -10), Vector3.UnitZ), out _);

        Assert.Equal(expectHit, hit);
    }

    [Fact]
    public void A_box_under_a_scaled_moved_parent_is_hit_in_world_space()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent").transform;
        parent.position = new Vector3(2, 0, 0);
        parent.localScale = new Vector3(2, 2, 1);
        var box = scene.AddBox("box", Vector3.Zero);
        box.center = new Vector3(0.5f, 0, 0);
        // false keeps the local position of zero, so the box moves to the parent's place and takes
        // its scale.
        box.transform.SetParent(parent, false);

        // Spans x from 2 + (0.5 ± 0.5) × 2, i.e. 2 to 4.
        Assert.True(scene.Raycast(new Ray(new Vector3(3.9f, 0, -10), Vector3.UnitZ), out var hit));
        Assert.Equal(9.9f, hit.distance, 4);
        Assert.False(scene.Raycast(new Ray(new Vector3(1.9f, 0, -10), Vector3.UnitZ), out _));
        Assert.False(scene.Raycast(new Ray(new Vector3(4.1f, 0, -10), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The box's near face is at x 2.5, which the direction of length 2 reaches after 1.25 steps;
    /// the distance must be 2.5, not 1.25.
    /// </summary>
    [Fact]
    public void A_ray_with_a_long_direction_measures_distance_in_world_units()
    {
        var scene = new Scene();
        scene.AddBox("box", new Vector3(3, 0, 0), new Vector3(1, 1, 1));

        Assert.True(scene.Raycast(new Ray(new Vector3(0, 0, 0), new Vector3(2, 0, 0)), out var hit));

        Assert.Equal(2.5f, hit.distance, 4);
        Fixtures.Near(new Vector3(2.5f, 0, 0), hit.point);
    }
}

/// <summary>
/// Covers the life of a press: the object hit at the press keeps it until a release, a cancel, its
/// own destruction or a modal ends it. Events are queued first and take effect in the next tick,
/// except for CancelNow.
/// </summary>
public class PointerTests
{
    /// <summary>
    /// A recorder with a collider, so that presses at (x, y) can hit it and its pointer calls land
    /// in the trace.
    /// </summary>
    private static Recorder Target(Scene scene, Trace trace, string name, float x, float y)
    {
        var r = scene.AddRecorder(name, trace);
        r.transform.position = new Vector3(x, y, 0);
        r.gameObject.AddComponent<BoxCollider>();
        return r;
    }

    /// <summary>
    /// Leaves out Awake, Start and Update entries but keeps the order of the pointer calls.
    /// </summary>
    private static List<string> PointerCalls(Trace trace) =>
        trace.entries.Where(e => e.StartsWith("Down:") || e.StartsWith("Drag:") || e.StartsWith("Up:") || e.StartsWith("Cancel:")).ToList();

    /// <summary>
    /// The press frame has both Down and Drag, and the release frame has Up without a Drag. Frames
    /// 2 and 3 still drag card although the pointer is over other, and frame 5 adds nothing.
    /// </summary>
    [Fact]
    public void A_press_drags_every_frame_while_held_and_releases_to_the_same_object_anywhere()
    {
        var scene = new Scene();
        var trace = new Trace();
        Target(scene, trace, "card", 0, 0);
        Target(scene, trace, "other", 2, 2);

        scene.input.PressWorld(0, 0);
        scene.Tick(Fixtures.Frame);
        scene.input.MoveWorld(2, 2); // over the other object now
        scene.Run(2);
        scene.input.ReleaseWorld(2, 2);
        scene.Run(2);

        Assert.Equal(["Down:card@1", "Drag:card@1", "Drag:card@2", "Drag:card@3", "Up:card@4"], PointerCalls(trace));
        Assert.False(scene.input.isPressed);
        Assert.Null(scene.input.pressTarget);
    }

    /// <summary>
    /// The target is fixed at the press. A press on empty space that later moves over card and is
    /// released there gives card neither a Drag nor an Up.
    /// </summary>
    [Fact]
    public void A_press_on_nothing_sends_nothing_and_a_release_without_press_is_ignored()
    {
        var scene = new Scene();
        var trace = new Trace();
        Target(scene, trace, "card", 0, 0);

        scene.input.ReleaseWorld(0, 0);
        scene.input.PressWorld(3, 3);
        scene.Tick(Fixtures.Frame);
        scene.input.MoveWorld(0, 0);
        scene.input.ReleaseWorld(0, 0);
        scene.Tick(Fixtures.Frame);

        Assert.Empty(PointerCalls(trace));
    }

    /// <summary>
    /// The world object is moved nearer, to z -1, so distance alone would choose it. Press and
    /// release share one tick, which leaves no Drag.
    /// </summary>
    [Fact]
    public void The_press_goes_to_the_overlay_over_the_world()
    {
        var scene = new Scene();
        var trace = new Trace();
        Target(scene, trace, "world", 0, 0).transform.position = new Vector3(0, 0, -1);
        var ui = Target(scene, trace, "ui", 0, 0);
        ui.gameObject.isUI = true;

        scene.input.PressWorld(0, 0);
        scene.input.ReleaseWorld(0, 0);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(["Down:ui@1", "Up:ui@1"], PointerCalls(trace));
    }

    /// <summary>
    /// Dragging comes after the queued events: a's press is already over by then and gets no Drag,
    /// while b is still held and gets one.
    /// </summary>
    [Fact]
    public void Events_queued_before_a_tick_are_delivered_in_order_within_it()
    {
        var scene = new Scene();
        var trace = new Trace();
        Target(scene, trace, "a", 0, 0);
        Target(scene, trace, "b", 2, 0);

        scene.input.PressWorld(0, 0);
        scene.input.ReleaseWorld(0, 0);
        scene.input.PressWorld(2, 0);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(["Down:a@1", "Up:a@1", "Down:b@1", "Drag:b@1"], PointerCalls(trace));
        Assert.Equal("b", scene.input.pressTarget?.name);
    }

    [Fact]
    public void The_press_listener_hears_each_press_and_what_it_hit_before_the_pressed_object_does()
    {
        var scene = new Scene();
        var trace = new Trace();
        Target(scene, trace, "a", 0, 0);
        // A press on empty space also reaches the listener, with null for the object.
        scene.input.onPress = hit => trace.Add("press:" + (hit?.name ?? "nothing"));

        scene.input.PressWorld(0, 0);
        scene.input.ReleaseWorld(0, 0);
        scene.input.PressWorld(3, 3);
        scene.input.ReleaseWorld(3, 3);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(["press:a", "Down:a@1", "Up:a@1", "press:nothing"],
            trace.entries.Where(e => e.StartsWith("press:") || e.StartsWith("Down:") || e.StartsWith("Up:")));
    }

    /// <summary>
    /// The destroy is queued before frame 2, so that frame still drags the card and removes it at
    /// its end; the later release finds no press to end.
    /// </summary>
    [Fact]
    public void Dragging_stops_when_the_pressed_object_is_destroyed()
    {
        var scene = new Scene();
        var trace = new Trace();
        var card = Target(scene, trace, "card", 0, 0);
        scene.input.PressWorld(0, 0);
        scene.Tick(Fixtures.Frame);

        scene.Destroy(card.gameObject);
        scene.Tick(Fixtures.Frame);
        scene.input.ReleaseWorld(0, 0);
        scene.Run(2);

        Assert.Equal(["Down:card@1", "Drag:card@1", "Drag:card@2"], PointerCalls(trace));
    }

    /// <summary>
    /// In frame 2 the lost release is made up before the new Down. During that Up the pointer still
    /// reads (0.5, 0), not (2, 2), so code handling it sees the place where the first press was
    /// last known to be.
    /// </summary>
    [Fact]
    public void A_second_press_without_a_release_first_releases_the_first_where_the_pointer_was_last_seen()
    {
        var scene = new Scene();
        var trace = new Trace();
        var card = Target(scene, trace, "card", 0, 0);
        Target(scene, trace, "other", 2, 2);
        var where = card.gameObject.AddComponent<PointerAtUp>();
        scene.input.PressWorld(0, 0);
        scene.input.MoveWorld(0.5f, 0);
        scene.Tick(Fixtures.Frame);

        // The card's release was lost; the next press comes without it.
        scene.input.PressWorld(2, 2);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(["Down:card@1", "Drag:card@1", "Up:card@2", "Down:other@2", "Drag:other@2"], PointerCalls(trace));
        var expectedAt = scene.camera.WorldToScreenPoint(new Vector3(0.5f, 0, 0));
        Assert.Equal(new Vector2(expectedAt.X, expectedAt.Y), where.at);
        Assert.Equal("other", scene.input.pressTarget?.name);
    }

    /// <summary>Notes where the pointer was when its press was released.</summary>
    private sealed class PointerAtUp : Component, IPointerUpHandler
    {
        /// <summary>
        /// Stays null until a release arrives, so a missing call cannot pass for a position.
        /// </summary>
        public Vector2? at;
        public void OnPointerUp() => at = scene.input.pointerScreenPosition;
    }

    /// <summary>
    /// Cancel is queued like the other events and delivered in frame 2; the press is gone by the
    /// time the release behind it is handled, so no Up follows.
    /// </summary>
    [Fact]
    public void A_cancel_ends_the_press_without_a_release_and_a_later_release_reaches_nobody()
    {
        var scene = new Scene();
        var trace = new Trace();
        Target(scene, trace, "card", 0, 0);
        scene.input.PressWorld(0, 0);
        scene.Tick(Fixtures.Frame);

        scene.input.Cancel();
        scene.input.ReleaseWorld(0, 0);
        scene.Run(2);

        Assert.Equal(["Down:card@1", "Drag:card@1", "Cancel:card@2"], PointerCalls(trace));
        Assert.False(scene.input.isPressed);
    }

    // A host that stops ticking ends the press at once; the queued cancel and release then find nothing.
    [Fact]
    public void A_cancel_now_ends_the_press_between_ticks_and_the_queued_one_finds_nothing()
    {
        var scene = new Scene();
        var trace = new Trace();
        Target(scene, trace, "card", 0, 0);
        scene.input.PressWorld(0, 0);
        scene.Tick(Fixtures.Frame);

        scene.input.Cancel();
        // Takes effect without a tick, so the call carries count 1, and the earlier Cancel is left
        // to find no press in frame 2.
        scene.input.CancelNow();
        Assert.False(scene.input.isPressed);
        Assert.Equal(["Down:card@1", "Drag:card@1", "Cancel:card@1"], PointerCalls(trace));
        scene.input.ReleaseWorld(0, 0);
        scene.Run(2);
        // With no press held, this adds no call.
        scene.input.CancelNow();

        Assert.Equal(["Down:card@1", "Drag:card@1", "Cancel:card@1"], PointerCalls(trace));
    }

    public enum ShownWhen { BetweenFrames, ByAnUpdate, OverThePressedButton }

    /// <summary>
    /// Drags come before updates within a frame. A popup shown between frames cancels the card's
    /// press before frame 2 can drag it; one shown by an Update in frame 2 comes after that frame's
    /// Drag. A press on the popup's own button is left alone and ends with Up in frame 3.
    /// </summary>
    [Theory]
    [InlineData(ShownWhen.BetweenFrames, "Down:card@1 Drag:card@1 Cancel:card@2")]
    [InlineData(ShownWhen.ByAnUpdate, "Down:card@1 Drag:card@1 Drag:card@2 Cancel:card@2")]
    [InlineData(ShownWhen.OverThePressedButton, "Down:button@1 Drag:button@1 Drag:button@2 Up:button@3")]
    public void A_modal_shown_during_a_press_takes_it_unless_the_press_is_on_the_modal(ShownWhen when, string expected)
    {
        var scene = new Scene();
        var trace = new Trace();
        Target(scene, trace, "card", 0, 0);
        var canvas = scene.CreateObject("canvas");
        var popup = Popup(scene, trace, "popup", canvas, 10, new Vector3(0, -2, 0), "button");
        // Shown from the start only in the last case, where the press has to land on its button.
        popup.SetActive(when == ShownWhen.OverThePressedButton);
        var shower = scene.AddRecorder("shower", new Trace());
        scene.input.PressWorld(0, when == ShownWhen.OverThePressedButton ? -2 : 0);
        scene.Tick(Fixtures.Frame);

        if (when == ShownWhen.BetweenFrames) popup.SetActive(true);
        if (when == ShownWhen.ByAnUpdate) shower.onUpdate = () => popup.SetActive(true);
        scene.Tick(Fixtures.Frame);
        // Taken already in the frame that showed the modal: the next frame's release completes nothing.
        Assert.Equal(when == ShownWhen.OverThePressedButton, scene.input.isPressed);
        scene.input.ReleaseWorld(0, 0);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(expected, string.Join(" ", PointerCalls(trace)));
    }

    public enum SincePress { Nothing, Deactivated, ParentDeactivated, HandlerDisabled, ColliderDisabled, HandlerEnabledAfterPress, Destroyed }

    /// <summary>
    /// The press belongs to the object, not to its collider, so a disabled collider changes
    /// nothing. While the card is inactive or its recorder is disabled the Drags stop, but the Up
    /// still comes in frame 4. After destruction is queued there is one last Drag, in frame 2, and
    /// no Up.
    /// </summary>
    [Theory]
    [InlineData(SincePress.Nothing, "Down:card@1 Drag:card@1 Drag:card@2 Drag:card@3 Up:card@4")]
    [InlineData(SincePress.Deactivated, "Down:card@1 Drag:card@1 Up:card@4")]
    [InlineData(SincePress.ParentDeactivated, "Down:card@1 Drag:card@1 Up:card@4")]
    [InlineData(SincePress.HandlerDisabled, "Down:card@1 Drag:card@1 Up:card@4")]
    [InlineData(SincePress.ColliderDisabled, "Down:card@1 Drag:card@1 Drag:card@2 Drag:card@3 Up:card@4")]
    [InlineData(SincePress.HandlerEnabledAfterPress, "Down:card@1 Drag:card@1 Drag:card@2 Drag:card@3 Up:card@4")]
    [InlineData(SincePress.Destroyed, "Down:card@1 Drag:card@1 Drag:card@2")]
    public void The_release_goes_to_the_pressed_object_whatever_became_of_it(SincePress what, string expected)
    {
        var scene = new Scene();
        var trace = new Trace();
        var hand = scene.CreateObject("hand");
        var card = Target(scene, trace, "card", 0, 0);
        card.transform.SetParent(hand.transform);
        // A second handler that was off at the press: it never saw the press, so it gets no release.
        var late = card.gameObject.AddRecorder(trace, "late");
        late.enabled = false;
        scene.input.PressWorld(0, 0);
        scene.Tick(Fixtures.Frame);

        switch (what)
        {
            case SincePress.Deactivated: card.gameObject.SetActive(false); break;
            case SincePress.ParentDeactivated: hand.SetActive(false); break;
            case SincePress.HandlerDisabled: card.enabled = false; break;
            case SincePress.ColliderDisabled: card.GetComponent<BoxCollider>()!.enabled = false; break;
            case SincePress.HandlerEnabledAfterPress: late.enabled = true; break;
            case SincePress.Destroyed: scene.Destroy(card.gameObject); break;
        }
        // Frames 2 and 3 run with the change in force; the release follows in frame 4, away from
        // the card.
        scene.Run(2);
        // A destroyed pressed object ends the press there and then.
        Assert.Equal(what != SincePress.Destroyed, scene.input.isPressed);
        scene.input.ReleaseWorld(3, 3);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(expected, string.Join(" ", PointerCalls(trace)));
        Assert.False(scene.input.isPressed);
        Assert.Null(scene.input.pressTarget);
    }

    public enum Modal { PressOnItsButton, PressOnWhatIsBehindIt, PressBesideIt, Hidden, UnderAHiddenParent, NoLongerModal, Destroyed, TopOfTwo, LowerOfTwo }

    /// <summary>
    /// expected names what the press reaches, null meaning nobody. With a popup shown, pressing the
    /// card, the far object or the lower popup's button reaches nobody; only children of the top
    /// popup can be hit. A popup that is hidden, destroyed or no longer modal leaves the card at
    /// (0, 0) free, and modalActive turns false.
    /// </summary>
    [Theory]
    [InlineData(Modal.PressOnItsButton, 0, -2, "button", true)]
    [InlineData(Modal.PressOnWhatIsBehindIt, 0, 0, null, true)]
    [InlineData(Modal.PressBesideIt, 3, 3, null, true)]
    [InlineData(Modal.Hidden, 0, 0, "card", false)]
    [InlineData(Modal.UnderAHiddenParent, 0, 0, "card", false)]
    [InlineData(Modal.NoLongerModal, 0, 0, "card", false)]
    [InlineData(Modal.Destroyed, 0, 0, "card", false)]
    [InlineData(Modal.TopOfTwo, 2, -2, "other button", true)]
    [InlineData(Modal.LowerOfTwo, -2, -2, null, true)]
    public void A_shown_modal_takes_every_press_and_lets_none_through(Modal how, float x, float y, string? expected, bool modalActive)
    {
        var scene = new Scene();
        var trace = new Trace();
        // Order 50 is far above the popup's 10, so a high drawing order must not let the card
        // through.
        AddSprite(Target(scene, trace, "card", 0, 0).gameObject, 50);
        Target(scene, trace, "far", 3, 3);
        var canvas = scene.CreateObject("canvas");
        var popup = Popup(scene, trace, "popup", canvas, 10, new Vector3(0, -2, 0), "button");
        Target(scene, trace, "other button", 2, -2).transform.SetParent(popup.transform);
        switch (how)
        {
            case Modal.Hidden: popup.SetActive(false); break;
            case Modal.UnderAHiddenParent: canvas.SetActive(false); break;
            case Modal.NoLongerModal: popup.modal = false; break;
            case Modal.Destroyed: scene.Destroy(popup); break;
            case Modal.TopOfTwo or Modal.LowerOfTwo:
                // Made later but drawn lower: the first popup stays on top, and only it takes presses.
                Popup(scene, trace, "second", canvas, 5, new Vector3(-2, -2, 0), "second button");
                break;
        }
        // Frame 1 carries out the queued destroy before the checks; the press below therefore
        // lands in frame 2.
        scene.Tick(Fixtures.Frame);

        Assert.Equal(modalActive, scene.input.modalActive);
        // The release ray of a dropped card obeys the modal too.
        var ray = new Ray(new Vector3(x, y, -10), Vector3.UnitZ);
        Assert.Equal(expected, scene.Raycast(ray, out var hit) ? hit.collider.gameObject.name : null);
        scene.input.PressWorld(x, y);
        scene.Tick(Fixtures.Frame);
        Assert.Equal(expected, scene.input.pressTarget?.name);
        var downs = expected == null ? new List<string>() : [$"Down:{expected}@2"];
        Assert.Equal(downs, PointerCalls(trace).Where(e => e.StartsWith("Down:")));
    }

    /// <summary>An overlay panel drawn at the given order, covering the middle of the field, with one button.</summary>
    private static GameObject Popup(Scene scene, Trace trace, string name, GameObject parent, int order, Vector3 buttonAt, string buttonName)
    {
        var popup = scene.CreateObject(name, parent.transform);
        popup.isUI = true;
        popup.modal = true;
        popup.transform.localScale = new Vector3(4, 6, 1);
        AddSprite(popup, order);
        var button = Target(scene, trace, buttonName, buttonAt.X, buttonAt.Y);
        // Attached after it is placed: buttonAt is a world position at which the tests aim their
        // presses, so SetParent must keep it despite the popup's scale.
        button.transform.SetParent(popup.transform);
        AddSprite(button.gameObject, order + 1);
        return popup;
    }

    private static readonly Sprite Dot = new("dot", 1, 1, 1, new Vector2(0.5f, 0.5f));

    private static void AddSprite(GameObject go, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Dot;
        r.sortingOrder = order;
    }

    /// <summary>
    /// The key is queued after frame 1, seen in frame 2 and gone again in frames 3 and 4.
    /// </summary>
    [Fact]
    public void Keys_are_down_only_in_the_frame_they_were_pressed()
    {
        var scene = new Scene();
        var seen = new List<long>();
        var watcher = scene.CreateObject("watcher").AddComponent<Recorder>();
        watcher.onUpdate = () =>
        {
            if (scene.input.GetKeyDown(Key.Space)) seen.Add(scene.time.frameCount);
        };

        scene.Tick(Fixtures.Frame);
        scene.input.KeyDown(Key.Space);
        scene.Run(3);

        Assert.Equal([2L], seen);
        Assert.False(scene.input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void The_pointer_world_position_sits_on_the_game_plane()
    {
        var scene = new Scene();
        scene.input.MoveWorld(1.5f, -2);
        scene.Tick(Fixtures.Frame);

        Fixtures.Near(new Vector3(1.5f, -2, 0), scene.input.pointerWorldPosition);
    }

    /// <summary>
    /// Position (0, 0) is a real pixel, not a sign that no position was given. The pointer leaves
    /// the button for (200, 200) in between, so the click counts only if the release itself moves
    /// it back to the corner.
    /// </summary>
    [Fact]
    public void A_release_at_the_top_left_pixel_still_moves_the_pointer_there()
    {
        var scene = new Scene();
        var go = scene.CreateObject("corner button");
        go.transform.position = new Vector3(-3.375f, 6, 0); // the screen's top-left corner
        go.AddComponent<BoxCollider>();
        var button = go.AddComponent<Button>();

        scene.input.Press(new Vector2(5, 5));
        scene.input.Move(new Vector2(200, 200));
        scene.Tick(Fixtures.Frame);
        scene.input.Release(Vector2.Zero);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(Vector2.Zero, scene.input.pointerScreenPosition);
        Assert.Equal(1, button.clickCount);
    }

    public enum Release { OverButton, Elsewhere, OverCoveringBox, NotInteractable, AwayAndBack, PressedElsewhere }

    /// <summary>
    /// A click needs the press on the button and, at the release, the button under the pointer,
    /// uncovered and interactable. Leaving in between does no harm: AwayAndBack is over (3, 3) for
    /// one frame and still clicks.
    /// </summary>
    [Theory]
    [InlineData(Release.OverButton, 1)]
    [InlineData(Release.AwayAndBack, 1)]
    [InlineData(Release.Elsewhere, 0)]
    [InlineData(Release.OverCoveringBox, 0)]
    [InlineData(Release.NotInteractable, 0)]
    [InlineData(Release.PressedElsewhere, 0)]
    public void A_button_clicks_only_when_pressed_and_released_over_itself(Release how, int expectedClicks)
    {
        var scene = new Scene();
        var go = scene.CreateObject("button");
        go.AddComponent<BoxCollider>();
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.onClick = () => clicks++;
        scene.AddBox("elsewhere", new Vector3(3, 3, 0));

        scene.input.PressWorld(how == Release.PressedElsewhere ? 3 : 0, how == Release.PressedElsewhere ? 3 : 0);
        scene.Tick(Fixtures.Frame);
        // isHeld follows the press, so it is already true after the first tick unless the press
        // landed elsewhere.
        Assert.Equal(how != Release.PressedElsewhere, button.isHeld);
        switch (how)
        {
            case Release.Elsewhere: scene.input.MoveWorld(3, 3); break;
            case Release.AwayAndBack:
                scene.input.MoveWorld(3, 3);
                scene.Tick(Fixtures.Frame);
                scene.input.MoveWorld(0.2f, 0.2f);
                break;
            // At z -1 the new box is nearer than the button at 0, so the release point now belongs
            // to it.
            case Release.OverCoveringBox: scene.AddBox("cover", new Vector3(0, 0, -1)); break;
            case Release.NotInteractable: button.interactable = false; break;
        }
        scene.Tick(Fixtures.Frame);
        // Gives no position, so the pointer's last one applies.
        scene.input.Release();
        scene.Tick(Fixtures.Frame);

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(expectedClicks, button.clickCount);
        Assert.False(button.isHeld);
    }
}
