/*
 * Flies arrows, fireballs and throwing knives in a bare scene with a fixed time step, and checks
 * where they are and whether they are destroyed. Launch builds each one, and the tests then call
 * Tick and look at the object after each frame or after a run of them. The cases cover the last
 * short step, a target at zero distance, a fireball aimed at the origin, and rotation in flight.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class ProjectileTests
{
    /// <summary>
    /// At the default speed of 10 one tick covers 0.2 units, and the distances below are chosen
    /// around that.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Sets the speed first and the target second. A kind that is neither Arrow nor Fireball
    /// becomes a knife, so a new missile needs its own case.
    /// </summary>
    private static GameObject Launch(Scene scene, string kind, Vector3 from, Vector3 to, float speed = 10f)
    {
        var go = scene.CreateObject(kind);
        go.transform.position = from;
        switch (kind)
        {
            case nameof(Arrow):
                var arrow = go.AddComponent<Arrow>();
                arrow.speed = speed;
                arrow.SetTarget(to);
                break;
            case nameof(Fireball):
                var fireball = go.AddComponent<Fireball>();
                fireball.speed = speed;
                fireball.SetTarget(to);
                break;
            default:
                var knife = go.AddComponent<ThrowingKnife>();
                knife.speed = speed;
                knife.SetTarget(to);
                break;
        }
        return go;
    }

    [Theory]
    [InlineData(nameof(Arrow))]
    [InlineData(nameof(Fireball))]
    [InlineData(nameof(ThrowingKnife))]
    public void LastStepLandsExactlyOnTheTargetAndIsDestroyedThatFrame(string kind)
    {
        var scene = new Scene();
        var from = new Vector3(1f, 2f, 0f);
        // The way is 0.9 long: four full steps of 0.2 and a rest of 0.1, so a full fifth step
        // would overshoot.
        var target = new Vector3(1f, 2.9f, 0f);
        var missile = Launch(scene, kind, from, target);

        for (int frame = 1; frame <= 4; frame++)
        {
            scene.Tick(Dt);
            Assert.False(missile.isDestroyed, $"frame {frame}");
            Assert.Equal(2f + 0.2f * frame, missile.transform.position.Y, 4);
        }
        scene.Tick(Dt); // 0.1 left, less than one 0.2 step

        // Exact, unlike the rounded checks in flight: the missile must be put on the target
        // itself. Its position can still be read after it is destroyed.
        Assert.Equal(target, missile.transform.position);
        Assert.True(missile.isDestroyed);
    }

    [Theory]
    [InlineData(nameof(Arrow))]
    [InlineData(nameof(Fireball))]
    [InlineData(nameof(ThrowingKnife))]
    public void MissileMadeOnItsTargetIsDestroyedOnItsFirstFrame(string kind)
    {
        var scene = new Scene();
        var spot = new Vector3(-1.5f, 3f, 0f);
        // The distance is zero, so there is no direction to fly in and arrival must be noticed
        // without one.
        var missile = Launch(scene, kind, spot, spot);

        scene.Tick(Dt);

        Assert.True(missile.isDestroyed);
    }

    [Fact]
    public void FireballAimedAtTheOriginStaysPut()
    {
        var scene = new Scene();
        var fireball = Launch(scene, nameof(Fireball), new Vector3(2f, -1f, 0f), Vector3.Zero);
        var idle = Launch(scene, nameof(Fireball), Vector3.Zero, Vector3.Zero);

        // That is 0.6 s, enough for 6 units at this speed, while the origin is only about 2.2
        // away. A fireball that flew would have arrived long before the end.
        for (int i = 0; i < 30; i++) scene.Tick(Dt);

        Assert.Equal(new Vector3(2f, -1f, 0f), fireball.transform.position);
        Assert.False(fireball.isDestroyed);
        // Made on its target like the missiles of the test above, yet it stays, because for a
        // fireball the origin does not count as a target to reach.
        Assert.False(idle.isDestroyed);
    }

    [Fact]
    public void KnifeSpinsAtItsRateWhileArrowKeepsItsHeading()
    {
        var scene = new Scene();
        // A speed of 1 moves each missile only 0.2 units in the whole test, so both are still in
        // flight when they are checked.
        var knife = Launch(scene, nameof(ThrowingKnife), new Vector3(-3, -3, 0), new Vector3(3, 3, 0), speed: 1f);
        var arrow = Launch(scene, nameof(Arrow), new Vector3(-3, 0, 0), new Vector3(0, 3, 0), speed: 1f);
        // Taken before the first tick, so the heading must already be set when the target is
        // given.
        var heading = arrow.transform.rotation;

        for (int i = 0; i < 10; i++) scene.Tick(Dt); // 0.2 s

        // Ten ticks of 4 degrees, or 200 degrees a second; the 45 degrees of its path are not
        // added in.
        Assert.Equal(40f, knife.transform.eulerAngles.Z, 2);
        Assert.Equal(45f, MathUtil.ToEuler(heading).Z, 2);
        Assert.Equal(heading, arrow.transform.rotation);
        Assert.True(knife.transform.position.X > -3f);
    }
}
