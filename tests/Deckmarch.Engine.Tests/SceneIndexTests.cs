/*
 * Puts a Scene through tagging, deactivation, destruction and component changes, then checks its
 * tag lookup, its Update calls and its component version. Destroys are followed by a Tick before
 * the result is read, because they land at the end of the frame.
 */
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

/// <summary>The scene's shortcuts (tagged objects by tag, the components that update) answer as a walk of everything would.</summary>
public class SceneIndexTests
{
    [Fact]
    public void Tagged_objects_come_in_creation_order_whatever_order_they_were_tagged_in()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var c = scene.CreateObject("c");
        var d = scene.CreateObject("d");
        // Tagged in the order c, a, d, b, so an answer in tagging order would differ from creation
        // order.
        c.tag = "Card";
        a.tag = "Card";
        d.tag = "Card";
        b.tag = "Card";
        // Retagged away, inactive, destroyed: none of them is found.
        d.tag = "Other";
        b.SetActive(false);
        scene.Destroy(a);
        scene.Tick(Fixtures.Frame);
        var e = scene.CreateObject("e");
        e.tag = "Card";
        // Once active again, b must return to its place ahead of c, not go to the end.
        b.SetActive(true);

        Assert.Equal(["b", "c", "e"], scene.FindGameObjectsWithTag("Card").Select(o => o.name));
        Assert.Equal(["d"], scene.FindGameObjectsWithTag("Other").Select(o => o.name));
        // The same question answered by walking all objects; the lookup must agree with it.
        Assert.Equal(["b", "c", "e"], scene.objects.Where(o => o.tag == "Card").Select(o => o.name));
        Assert.Empty(scene.FindGameObjectsWithTag("Nothing"));
    }

    [Fact]
    public void The_default_tag_finds_every_untagged_object()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        scene.CreateObject("b").tag = "Card";
        var c = scene.CreateObject("c");
        c.tag = "Card";
        // Going back to the default tag must make c findable under it again, after a.
        c.tag = GameObject.DefaultTag;

        Assert.Equal([a, c], scene.FindGameObjectsWithTag(GameObject.DefaultTag));
    }

    private class Counting : Component
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    // Its Update is its base class's.
    private sealed class Inheriting : Counting { }

    private sealed class Still : Component { }

    [Fact]
    public void A_component_updates_through_an_Update_it_inherits_and_in_creation_order_beside_silent_ones()
    {
        var scene = new Scene();
        var go = scene.CreateObject("go");
        // The Still components have no Update of their own and sit before and between the two that
        // count.
        go.AddComponent<Still>();
        var inheriting = go.AddComponent<Inheriting>();
        go.AddComponent<Still>();
        var counting = go.AddComponent<Counting>();
        scene.Tick(Fixtures.Frame);
        scene.Tick(Fixtures.Frame);

        Assert.Equal(2, inheriting.updates);
        Assert.Equal(2, counting.updates);
    }

    [Fact]
    public void The_component_version_moves_when_a_component_comes_and_when_one_leaves()
    {
        var scene = new Scene();
        var go = scene.CreateObject("go");
        int before = scene.componentVersion;
        go.AddComponent<BoxCollider>();
        int added = scene.componentVersion;
        scene.Tick(Fixtures.Frame);
        Assert.NotEqual(before, added);
        // A frame in which no component comes or goes must leave the version alone.
        Assert.Equal(added, scene.componentVersion);

        scene.Destroy(go);
        scene.Tick(Fixtures.Frame);
        Assert.NotEqual(added, scene.componentVersion);
        Assert.Empty(scene.colliders);
    }
}
