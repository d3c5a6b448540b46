/*
 * Checks how an enemy takes a hit, attacks, starts out and dies, with the timing of what the
 * player sees. The rules act at once, while numbers, tint, tilt and lunge follow over time, so the
 * tests assert health and armour straight after a call and then step the host to sample the
 * display. The sampled moments lie just before and just after an expected change, so altering a
 * duration in the game can break them even when the damage is right.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class EnemyTests
{
    /// <summary>
    /// Columns are armour, health and hit, then the expected armour, health, label and count of hit
    /// effects. With 3 armour and a hit of 5, armour absorbs 3 and health drops from 10 to 8, so
    /// the label reads -2. Health stops at 0, yet a hit of 10 on 3 health is still labelled -10. A
    /// zero or negative hit changes nothing and plays no effect.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 4, 0, 10, "-4", 1)]
    [InlineData(3, 10, 5, 0, 8, "-2", 2)]
    [InlineData(0, 3, 10, 0, 0, "-10", 1)]
    [InlineData(2, 10, 0, 2, 10, "", 0)]
    [InlineData(2, 10, -4, 2, 10, "", 0)]
    public void ArmourTakesTheHitFirstAndTheDisplayCatchesUpAfterAPause(int armor, int hp, int hit,
        int expectedArmor, int expectedHP, string expectedLabel, int effects)
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var enemy = host.main.enemyManager.enemyList[0];
        enemy.currentArmor = armor;
        enemy.currentHP = hp;
        // Brings the display level with the values just set, so that the old armour can be
        // recognised on it during the pause.
        enemy.UpdateEnemyUI();
        enemy.damageText.text = "";

        enemy.TakeDamageEnemy(hit);

        Assert.Equal(expectedArmor, enemy.currentArmor);
        Assert.Equal(expectedHP, enemy.currentHP);
        Assert.Equal("", enemy.damageText.text);
        Assert.Equal(armor.ToString(), enemy.enemyArmorText.text);
        // The label is still empty at 0.28 s and filled by 0.32 s, which puts the end of the pause
        // between the two.
        host.RunSeconds(0.28f);
        Assert.Equal("", enemy.damageText.text);
        host.RunSeconds(0.04f);
        Assert.Equal(expectedLabel, enemy.damageText.text);
        Assert.Equal(effects, enemy.hitHeroFx.playCount);
        Assert.Equal(expectedArmor.ToString(), enemy.enemyArmorText.text);
        Assert.Equal(expectedHP, enemy.healthSlider.value);
    }

    [Fact]
    public void HitTintsTheBodyRedAndTiltsItAsTheNumberAppears()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var enemy = host.main.enemyManager.enemyList[0];
        enemy.TakeDamageEnemy(2);
        // Sampled from the hit: upright at 0.25 s, tilted 10 degrees at 0.4 s, upright but still
        // red at 0.5 s, and white again by 0.62 s.
        host.RunSeconds(0.25f);
        Assert.Equal(0f, enemy.body!.localEulerAngles.Z, 2);
        host.RunSeconds(0.15f);
        Assert.Equal(10f, enemy.body.localEulerAngles.Z, 1);
        host.RunSeconds(0.1f);
        Assert.Equal(0f, enemy.body.localEulerAngles.Z, 2);
        Assert.Equal(0f, enemy.spriteRenderer!.color.g, 2);
        host.RunSeconds(0.12f);
        Assert.Equal(Color.White, enemy.spriteRenderer.color);
    }

    /// <summary>
    /// Kind, how far above the hero's body the lunge peaks, and the missile's object name, null for
    /// a kind that launches none.
    /// </summary>
    public static TheoryData<string, float, string?> Lunges => new()
    {
        { "Skeleton", 1.5f, null },
        { "SkeletonArcher", 2.5f, "SkeletonArcherMissile" },
        { "SkeletonMage", 2.5f, "SkeletonMageMissile" },
        { "Necromancer", 2.5f, "NecromancerMissile" },
    };

    [Theory]
    [MemberData(nameof(Lunges))]
    public void AttackHurtsAtOnceThenLaunchesItsMissileAndLungesAboveTheHero(string kind, float above, string? missile)
    {
        var host = PartyHarness.Halted((kind, 1));
        var enemy = host.main.enemyManager.enemyList[0];
        var hero = host.main.paladin;
        // With no armour to absorb any of it, the whole baseDMG must come off health.
        hero.currentArmor = 0;
        int hp = hero.currentHP;
        var rest = enemy.body!.position;

        enemy.AttackEnemy(hero);

        Assert.Equal(hp - enemy.baseDMG, hero.currentHP);
        PartyHarness.Near(rest, enemy.body.position);
        if (missile == null) Assert.Equal(0, PartyHarness.Count(host.scene, kind + "Missile"));
        else
        {
            var shot = host.scene.Find(missile)!;
            PartyHarness.Near(enemy.spawnPointEnemy.position, shot.transform.position);
            // The target is held by a different component depending on the enemy's type:
            // ThrowingKnife for Knife, Arrow for the others.
            Vector3 target = enemy.enemyType == EnemyType.Knife ? shot.GetComponent<ThrowingKnife>()!.targetPosition : shot.GetComponent<Arrow>()!.targetPosition;
            PartyHarness.Near(hero.transform.position, target);
        }

        // Out in 0.23 s, back in 0.23 s.
        var heroBody = hero.body.position;
        // The lunge goes to the hero in X and Y but keeps the enemy's own Z.
        var peak = new Vector3(heroBody.X, heroBody.Y + above, rest.Z);
        // The frames add up to 11, 14, 25 and 29 since the attack, and the times beside them are
        // those totals at 60 frames a second. Each pair brackets an arrival: not there yet, then
        // there.
        host.RunFrames(11); // 0.18 s
        Assert.True(Vector3.Distance(peak, enemy.body.position) > 0.01f, "the lunge arrived early");
        host.RunFrames(3); // 0.23 s
        PartyHarness.Near(peak, enemy.body.position);
        host.RunFrames(11); // 0.42 s
        Assert.True(Vector3.Distance(rest, enemy.body.position) > 0.005f, "the lunge came back early");
        host.RunFrames(4); // 0.48 s
        PartyHarness.Near(rest, enemy.body.position);
    }

    [Fact]
    public void AnUnknownAttackTypeStillHurtsButDoesNotMove()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var enemy = host.main.enemyManager.enemyList[0];
        // C# allows the cast even though the number need not name a member, which lets the test
        // reach the case of a type that has no attack movement.
        enemy.enemyType = (EnemyType)7;
        var hero = host.main.mage;
        int hp = hero.currentHP;
        var rest = enemy.body!.position;
        enemy.AttackEnemy(hero);
        // At 0.3 s a lunge would be on its way back but not yet home, so a body found at rest has
        // not moved at all.
        host.RunSeconds(0.3f);
        Assert.Equal(hp - enemy.baseDMG, hero.currentHP);
        PartyHarness.Near(rest, enemy.body.position);
    }

    [Fact]
    public void KindsStartWithTheirDataAndBodyAndShadowShareTheSortingOrder()
    {
        var host = PartyHarness.Halted(("SkeletonWarrior", 1), ("SkeletonMage", 1), ("Necromancer", 1));
        var kinds = host.main.content.enemies.kinds;
        foreach (var enemy in host.main.enemyManager.enemyList)
        {
            // The content is keyed by the enemy's class name, so renaming a class without its
            // entry breaks this lookup.
            var data = kinds[enemy.GetType().Name].data;
            Assert.Equal(data.baseHPEnemy, enemy.baseHP);
            Assert.Equal(data.baseHPEnemy, enemy.currentHP);
            Assert.Equal(data.baseArmorEnemy, enemy.currentArmor);
            Assert.Equal(data.baseDMGEnemy, enemy.baseDMG);
            Assert.Equal(data.baseHPEnemy, enemy.healthSlider.maxValue);
            Assert.Equal(data.baseDMGEnemy.ToString(), enemy.enemyDMGText.text);
            Assert.Equal(enemy.spriteRenderer!.sortingOrder, enemy.spriteRendererShadow.sortingOrder);
            Assert.Equal(kinds[enemy.GetType().Name].enemyType, enemy.enemyType);
        }
    }

    [Fact]
    public void DeathBurstsWhereTheEnemyStandsForOneSecondAndStopsItsTweens()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var enemy = host.main.enemyManager.enemyList[0];
        // The hit gives the death something to stop; without it the two tween checks could pass on
        // an enemy that had none.
        enemy.TakeDamageEnemy(1);
        enemy.AnimationKillEnemy();
        var fx = host.scene.Find("DeathFX")!;
        PartyHarness.Near(enemy.transform.position, fx.transform.position);
        Assert.False(host.scene.tweens.IsTweening(enemy.body!));
        Assert.False(host.scene.tweens.IsTweening(enemy.spriteRenderer!));
        // The reference was taken while the burst existed, so its destruction can be read from it
        // just after the one second is up.
        host.RunSeconds(1.05f);
        Assert.True(fx.isDestroyed);
    }
}
