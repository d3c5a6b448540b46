/*
 * Plays floating texts on a bare Scene, with no game around them, and checks where they stand, how
 * visible they are and which tweens are alive. BonusText builds a label with MoveAndFade and a
 * child icon; EnemyWithLabel hangs a label with MoveAndFadeEnemy under an enemy. Time passes only
 * through scene.Tick, mostly by way of Run, so each test picks the moment at which it restarts,
 * destroys or inspects a text. Objects are created inside scene.Building(), and the first tick
 * comes after that block closes.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class FloatingTextTests
{
    private const float Frame = 1f / 60f;

    private static void Run(Scene scene, float seconds)
    {
        // Rounds because the float quotient can fall just under a whole number, and a plain cast
        // would then lose a frame: 0.5 s must give 30 ticks, 0.15 s must give 9.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) scene.Tick(Frame);
    }

    private sealed class BonusText
    {
        public readonly Scene scene = new();
        public readonly TextLabel label;
        public readonly SpriteRenderer icon;
        public readonly MoveAndFade fade;
        public readonly Sprite health = new("health", 1, 1, 16, new Vector2(0.5f, 0.5f));
        public readonly Sprite armor = new("armor", 1, 1, 16, new Vector2(0.5f, 0.5f));

        public BonusText()
        {
            using (scene.Building())
            {
                var text = scene.CreateObject("BonusText");
                label = text.AddComponent<TextLabel>();
                icon = scene.CreateObject("Icon", text.transform).AddComponent<SpriteRenderer>();
                fade = text.AddComponent<MoveAndFade>();
                // The rise runs from y 1 to y 5, and the heights asserted below (1, 1.5 and 5)
                // rest on these two values.
                fade.initialPosition = new Vector3(0, 1, 0);
                fade.targetY = 5;
                fade.spriteRendererIcon = icon;
            }
            // One frame passes before a test calls Show, so the components have already been
            // through their first tick.
            scene.Tick(Frame);
        }

        // What a hero does for a numeric bonus: the icon first, then the restart.
        public void Show(Sprite sprite)
        {
            icon.sprite = sprite;
            fade.RestartAnimation();
        }
    }

    [Fact]
    public void RestartMidRiseKillsThePlayWithoutCompletingIt()
    {
        var t = new BonusText();
        t.Show(t.health);
        Run(t.scene, 0.5f);
        // Keeps hold of the first play's tweens, so the checks after the restart look at these and
        // not at whatever the fields hold by then.
        var (rise, fade, iconFade) = (t.fade.moveTween!, t.fade.fadeTween!, t.fade.spriteFadeTween!);
        Assert.True(t.label.transform.position.Y > 1.5f);

        t.fade.RestartAnimation();

        foreach (var tween in new[] { rise, fade, iconFade })
        {
            Assert.False(tween.isActive);
            Assert.False(tween.isComplete);
        }
        // A completed rise or fade would have jumped to y 5 and alpha 0.
        Assert.Equal(1f, t.label.transform.position.Y);
        Assert.Equal(1f, t.label.color.a);
        Assert.Equal(1f, t.icon.color.a);

        // The new play runs its full length from the start.
        Run(t.scene, 1.9f);
        // Brackets the length of a play: 114 frames (1.9 s) leave the text short of 5, and 9 more
        // (2.05 s) bring it there. Time carried over from the first play would end the rise too
        // early.
        Assert.True(t.label.transform.position.Y < 5f);
        Run(t.scene, 0.15f);
        Assert.Equal(5f, t.label.transform.position.Y, 4);
        Assert.Equal(0f, t.label.color.a, 4);
    }

    [Fact]
    public void ARestartWhileTheIconFadesClearsTheOldIcon()
    {
        var t = new BonusText();
        t.Show(t.health);
        Run(t.scene, 0.3f);
        Assert.Same(t.health, t.icon.sprite);

        // Calls the restart directly, without Show, so no new sprite is set and the null below can
        // only come from the restart itself.
        t.fade.RestartAnimation();

        Assert.Null(t.icon.sprite);
        Assert.Equal(1f, t.icon.color.a);
    }

    [Fact]
    public void SecondBonusWhileTheIconFadesShowsNoIcon()
    {
        var t = new BonusText();
        t.Show(t.health);
        Run(t.scene, 0.3f);

        // Show sets the armor sprite before it restarts, and a restart that cuts a running icon
        // fade clears whatever sprite is there, so the new icon goes too.
        t.Show(t.armor);

        Assert.Null(t.icon.sprite);
        Run(t.scene, 0.5f);
        Assert.Null(t.icon.sprite);
    }

    [Fact]
    public void BonusAfterTheIconFadeEndedKeepsItsIconUntilItsOwnFadeEnds()
    {
        var t = new BonusText();
        t.Show(t.health);
        Run(t.scene, 1.2f);
        Assert.Null(t.icon.sprite); // cleared when the fade ended

        t.Show(t.armor);
        // Here no icon fade is running when Show restarts, so armor survives. It is still there
        // after 0.5 s and gone after 1.1 s, which places the end of the icon fade between the two.
        Run(t.scene, 0.5f);
        Assert.Same(t.armor, t.icon.sprite);
        Run(t.scene, 0.6f);
        Assert.Null(t.icon.sprite);
    }

    private static (Scene scene, GameObject enemy, TextLabel label) EnemyWithLabel()
    {
        var scene = new Scene();
        GameObject enemy;
        TextLabel label;
        using (scene.Building())
        {
            enemy = scene.CreateObject("Enemy");
            // Off the origin, so local and world positions differ: local (0.3, 2.8) is world (1.3,
            // 4.8), and a rise in the wrong space misses the expected value.
            enemy.transform.position = new Vector3(1, 2, 0);
            var text = scene.CreateObject("DamageText", enemy.transform);
            text.transform.localPosition = new Vector3(0.3f, 0.8f, 0);
            label = text.AddComponent<TextLabel>();
            text.AddComponent<MoveAndFadeEnemy>();
        }
        return (scene, enemy, label);
    }

    [Fact]
    public void EnemyTextPlaysOnceAtStartInItsLocalSpace()
    {
        var (scene, _, label) = EnemyWithLabel();

        scene.Tick(Frame);
        // Colour tweens are looked up by the label and movement by its transform. The fade is over
        // after about 1 s, while the rise needs about 10 s.
        Assert.True(scene.tweens.IsTweening(label));
        Run(scene, 1f);
        Assert.Equal(0f, label.color.a, 4);
        Run(scene, 9.1f);

        Assert.Equal(new Vector3(0.3f, 2.8f, 0), label.transform.localPosition);
        Assert.False(scene.tweens.IsTweening(label.transform));
    }

    [Fact]
    public void EnemyTextRestartsFromLocalHeightZero()
    {
        var (scene, _, label) = EnemyWithLabel();
        Run(scene, 2f);

        label.GetComponent<MoveAndFadeEnemy>()!.RestartAnimation();

        // A restart puts local y at 0, not at the 0.8 the text was built with, and leaves x alone;
        // the rise still ends at 2.8.
        Assert.Equal(new Vector3(0.3f, 0f, 0), label.transform.localPosition);
        Assert.Equal(1f, label.color.a);
        Run(scene, 10.1f);
        Assert.Equal(2.8f, label.transform.localPosition.Y, 4);
    }

    [Fact]
    public void EnemyTextTweensDieWithIt()
    {
        var (scene, enemy, label) = EnemyWithLabel();
        Run(scene, 0.5f);
        var text = label.GetComponent<MoveAndFadeEnemy>()!;
        Assert.True(scene.tweens.IsTweening(label.transform));

        // Destroys the parent only. After one more tick the child text must be gone as well, and
        // its tweens with it.
        Component.Destroy(enemy);
        scene.Tick(Frame);

        Assert.True(text.isDestroyed);
        Assert.False(scene.tweens.IsTweening(label.transform));
        Assert.False(scene.tweens.IsTweening(label));
    }
}
