/*
 * Checks how a hero's stats, texts, icon, tint and pose answer to hits, bonuses, cards, death and
 * a new level. Tests get a running game from Started, which opens the card phase at once, or from
 * PartyHarness when they need an enemy or a real walk to the wave. They call the hero or the
 * HeroManager directly, then move the clock with RunSeconds: asserts before a run see what the
 * call did at once, those after it see tweens and delayed attacks. The heroes share the manager's
 * count of cards taken, and the attacks start when that count reaches the number of living heroes.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class HeroTests
{
    // Started, with the card phase open as the stop at a wave opens it.
    private static GameHost Started()
    {
        var host = PartyHarness.Create();
        host.Tick();
        host.main.combatSystem.InitializeCombatSystem();
        return host;
    }

    /// <summary>
    /// Armour 3 against a hit of 5 leaves 2 for health, so 30 becomes 28 and the text reads "-2".
    /// When armour takes the whole hit the text shows the full 5 instead. Health stops at 0 even
    /// where the hit of 4 exceeds the 3 left, and a hit of zero or less changes nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 30, 5, 0, 28, "-2", 1)]
    [InlineData(5, 30, 5, 0, 30, "-5", 1)]
    [InlineData(0, 3, 4, 0, 0, "-4", 1)]
    [InlineData(2, 30, 0, 2, 30, "", 0)]
    [InlineData(2, 30, -3, 2, 30, "", 0)]
    public void ArmourTakesTheHitBeforeHealth(int armor, int hp, int hit, int expectedArmor, int expectedHP, string expectedText, int effects)
    {
        var host = Started();
        var hero = host.main.paladin;
        // The start-up clears any tint with a short tween of its own; the hit's tint must be told apart from it.
        host.RunSeconds(0.3f);
        Assert.False(host.scene.tweens.IsTweening(hero.spriteRenderer));
        hero.currentArmor = armor;
        hero.currentHP = hp;
        // Emptied so that the rows with a hit of zero or less can show that no text was written.
        hero.damageText.text = "";
        var armorShown = hero.heroArmorText.text;

        hero.TakeDamageHero(hit);

        Assert.Equal(expectedArmor, hero.currentArmor);
        Assert.Equal(expectedHP, hero.currentHP);
        Assert.Equal(expectedText, hero.damageText.text);
        Assert.Equal(effects, hero.hitEnemyFx.playCount);
        // The armour field was set by hand, which does not touch the text, so an ignored hit is
        // judged against what the text showed before the call.
        if (effects == 0) Assert.Equal(armorShown, hero.heroArmorText.text);
        else
        {
            Assert.Equal(expectedArmor.ToString(), hero.heroArmorText.text);
            Assert.Equal(expectedHP, hero.heroHealthSlider!.value);
        }
        Assert.Equal(effects == 1, host.scene.tweens.IsTweening(hero.spriteRenderer) && hero.moveFadeDamage.moveTween is { isActive: true });
        // Red at 0.5 s, white again 0.1 s later.
        host.RunSeconds(0.5f);
        // Red stays at 1 in both white and red, so green is the channel that tells them apart: 0
        // at the full tint, 1 without it.
        Assert.Equal(effects == 1 ? 0f : 1f, hero.spriteRenderer.color.g, 2);
        Assert.Equal(1f, hero.spriteRenderer.color.r, 2);
        host.RunSeconds(0.12f);
        Assert.Equal(Color.White, hero.spriteRenderer.color);
    }

    [Theory]
    [InlineData(0.15f)] // turning out, reddening
    [InlineData(0.3f)]  // turning back, still reddening
    [InlineData(0.55f)] // upright, going white again
    public void ADeathMidwayLeavesTheHitFlashAndTheAttackTurnWhereItStopped(float killAt)
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var hero = host.main.paladin;
        host.RunSeconds(0.3f);
        hero.currentArmor = 0;
        // Hit and attack begin at the same moment, so killAt counts from the start of both the
        // flash and the turn.
        hero.TakeDamageHero(1);
        hero.AttackHero(host.main.enemyManager.enemyList[0]);
        host.RunSeconds(killAt);
        // Taken just before the kill, because the death must freeze both values where they are,
        // neither finishing the tweens nor putting the hero back to white and upright.
        var (tint, turn) = (hero.spriteRenderer.color, hero.body.localRotation);

        hero.AnimationKillHero();
        // A second outlasts both animations, so a tween that survived the death would have changed
        // the tint or the turn by now.
        host.RunSeconds(1f);

        Assert.Equal(tint, hero.spriteRenderer.color);
        Assert.Equal(turn, hero.body.localRotation);
        // The turn back never ended, so the attack look stays.
        Assert.Equal(killAt < 0.4f, hero.skin_Attack.activeSelf);
    }

    [Fact]
    public void HealthBonusIsCappedButItsTextShowsTheAmount()
    {
        var host = Started();
        var hero = host.main.paladin;
        // With a limit of 100 and health at 90, a bonus of 25 adds only 10, yet the text must
        // still say "+25".
        hero.baseHP = 100;
        hero.currentHP = 90;

        hero.ApplyHealthBonus(25);

        Assert.Equal(100, hero.currentHP);
        Assert.Equal("+25", hero.bonusText.text);
        Assert.Same(hero.spriteHealth, hero.spriteRendererIcon.sprite);
        Assert.Equal(hero.healthColor, hero.bonusText.color);
    }

    /// <summary>
    /// Health for the Ranger, Armor for the Paladin and Damage for the Mage show a word without an
    /// icon. The other pairs show the amount with one.
    /// </summary>
    [Theory]
    [InlineData(HeroType.Ranger, "Health", "Healer")]
    [InlineData(HeroType.Paladin, "Armor", "Sentinel")]
    [InlineData(HeroType.Mage, "Damage", "Buffer")]
    [InlineData(HeroType.Paladin, "Health", "+7")]
    [InlineData(HeroType.Mage, "Armor", "+7")]
    [InlineData(HeroType.Ranger, "Damage", "+7")]
    public void EachHeroHasItsWordForItsOwnKind(HeroType type, string kind, string expected)
    {
        var host = Started();
        var hero = PartyHarness.Hero(host, type);
        hero.currentHP = 1;
        switch (kind)
        {
            case "Health": hero.ApplyHealthBonus(7); break;
            case "Armor": hero.ApplyArmorBonus(7); break;
            default: hero.ApplyDamageBonus(7); break;
        }
        Assert.Equal(expected, hero.bonusText.text);
        // A leading plus marks a row that expects a number, so it also says whether an icon is
        // expected.
        Assert.Equal(expected.StartsWith('+'), hero.spriteRendererIcon.sprite != null);
    }

    // A second bonus within the icon's fade: a hero's own card and a share in the same turn. Its restart
    // kills the first icon's fade, which clears the icon: the second shows its text alone, number or word.
    [Theory]
    [InlineData(HeroType.Paladin, "Health", "Damage", "+2")]
    [InlineData(HeroType.Paladin, "Health", "Health", "+2")]
    [InlineData(HeroType.Mage, "Armor", "Health", "+2")]
    [InlineData(HeroType.Paladin, "Health", "Armor", "Sentinel")]
    [InlineData(HeroType.Ranger, "Damage", "Health", "Healer")]
    public void ASecondBonusWithinASecondShowsItsTextWithoutAnIcon(HeroType type, string first, string second, string text)
    {
        var (host, hero) = AfterABonus(type, first, 0.4f);
        Assert.NotNull(hero.spriteRendererIcon.sprite);

        Apply(hero, second);

        Assert.Equal(text, hero.bonusText.text);
        Assert.Equal(1f, hero.bonusText.color.a);
        Assert.Null(hero.spriteRendererIcon.sprite);
        // This is 0.9 s after the first bonus; the icon must stay empty and not turn up late.
        host.RunSeconds(0.5f);
        Assert.Null(hero.spriteRendererIcon.sprite);
    }

    // Once the first icon's fade is over, a number shows its own icon again.
    [Theory]
    [InlineData(HeroType.Paladin, "Health", "Damage", "spriteDamage")]
    [InlineData(HeroType.Mage, "Armor", "Health", "spriteHealth")]
    public void ABonusAfterTheLastIconsFadeShowsItsIcon(HeroType type, string first, string second, string icon)
    {
        var (host, hero) = AfterABonus(type, first, 1.1f);
        Assert.Null(hero.spriteRendererIcon.sprite);

        Apply(hero, second);

        Assert.Same(icon == "spriteDamage" ? hero.spriteDamage : hero.spriteHealth, hero.spriteRendererIcon.sprite);
        host.RunSeconds(0.5f);
        Assert.True(hero.spriteRendererIcon.color.a > 0.1f);
        // Adds up to 1.1 s since the second bonus, the same wait after which the first icon was
        // found cleared.
        host.RunSeconds(0.6f);
        Assert.Null(hero.spriteRendererIcon.sprite);
    }

    /// <summary>
    /// Leaves the hero the given time into its first bonus, so the caller picks whether that icon's
    /// fade is still running (0.4 s) or over (1.1 s).
    /// </summary>
    private static (GameHost host, Hero hero) AfterABonus(HeroType type, string kind, float seconds)
    {
        var host = Started();
        var hero = PartyHarness.Hero(host, type);
        hero.currentHP = 1;
        Apply(hero, kind);
        host.RunSeconds(seconds);
        return (host, hero);
    }

    /// <summary>
    /// Any kind other than Health or Armor falls through to damage, so a misspelt kind in a row
    /// gives a damage bonus instead of failing here.
    /// </summary>
    private static void Apply(Hero hero, string kind)
    {
        switch (kind)
        {
            case "Health": hero.ApplyHealthBonus(2); break;
            case "Armor": hero.ApplyArmorBonus(2); break;
            default: hero.ApplyDamageBonus(2); break;
        }
    }

    // Gains of (Paladin, Ranger, Mage) in the card's stat: the hero gets the merged value, the sharer's
    // two others half the base value, truncated.
    [Theory]
    [InlineData(HeroType.Ranger, "Health", 5, 10, 2, 10, 2)]
    [InlineData(HeroType.Ranger, "Armor", 5, 10, 0, 10, 0)]
    [InlineData(HeroType.Paladin, "Armor", 5, 10, 10, 2, 2)]
    [InlineData(HeroType.Paladin, "Damage", 5, 10, 10, 0, 0)]
    [InlineData(HeroType.Mage, "Damage", 3, 6, 1, 1, 6)]
    [InlineData(HeroType.Mage, "Health", 5, 10, 0, 0, 10)]
    [InlineData(HeroType.Ranger, "Health", 1, 1, 0, 1, 0)]
    public void CardGoesToTheHeroAndItsSharerGivesHalfTheBaseValue(HeroType target, string name, int baseValue, int merged,
        int paladinGain, int rangerGain, int mageGain)
    {
        var host = Started();
        // Same order as the three gain parameters, because before and expected are read with one
        // index.
        HeroType[] order = [HeroType.Paladin, HeroType.Ranger, HeroType.Mage];
        var before = new int[3];
        for (int i = 0; i < 3; i++)
        {
            var h = PartyHarness.Hero(host, order[i]);
            // Lowered to leave room under the health limit; a hero at full health would gain
            // nothing and the row would fail.
            h.currentHP = 1;
            before[i] = PartyHarness.Stat(h, name);
        }

        // A Ranger's Health card with base 5 and merged 10 gives the Ranger 10 and the two others
        // 5 / 2 = 2 each. The Ranger's Armor card shares nothing, since a hero shares only its own
        // kind.
        PartyHarness.Hero(host, target).HeroheroContactCard(PartyHarness.Card(host.scene, name, baseValue, merged));

        int[] expected = [paladinGain, rangerGain, mageGain];
        for (int i = 0; i < 3; i++)
            Assert.Equal(expected[i], PartyHarness.Stat(PartyHarness.Hero(host, order[i]), name) - before[i]);
        var hero = PartyHarness.Hero(host, target);
        Assert.Equal(merged.ToString(), hero.mergerText.text);
        Assert.NotNull(hero.spriteRendIconMerger.sprite);
        // Half of 1 truncates to 0, but the share is still announced as "+0".
        if (baseValue == 1) Assert.Equal("+0", host.main.paladin.bonusText.text);
    }

    [Fact]
    public void UnknownCardIsLoggedAndStillConsumedAndCounted()
    {
        var host = Started();
        var hero = host.main.mage;
        int hp = hero.currentHP, armor = hero.currentArmor, dmg = hero.baseDMG;
        var card = PartyHarness.Card(host.scene, "Lightning", 5, 5);
        GameObject? sent = null;
        // Must be listening before the card is given, since the event is raised while the card is
        // being handled.
        GlobalEventManager.OnHeroCard.AddListener(go => sent = go);

        hero.HeroheroContactCard(card);
        host.Tick();

        Assert.True(host.scene.log.Contains(Hero.UnknownCardMessage));
        Assert.Same(card.gameObject, sent);
        Assert.True(card.isDestroyed);
        Assert.False(hero.activeMerger);
        Assert.False(hero.colliderHero.enabled);
        // An unknown card counts like any other; otherwise the turn would wait for a hero whose
        // collider is already off.
        Assert.Equal(1, host.main.heroManager.cauntHeroAttacks);
        Assert.Equal((hp, armor, dmg), (hero.currentHP, hero.currentArmor, hero.baseDMG));
        Assert.Equal(" ", hero.mergerText.text);
    }

    [Fact]
    public void AttacksAreStaggeredOnceEveryLivingHeroHasItsCard()
    {
        var host = PartyHarness.Halted(("Necromancer", 1));
        var main = host.main;
        main.paladin.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 3, 3));
        main.mage.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 2, 2));
        Assert.Equal(2, main.heroManager.cauntHeroAttacks);
        // Longer than the last attack delay of 3.5 s, so with two cards of three given it proves
        // that no attack has been scheduled yet.
        host.RunSeconds(4f);
        // activeMerger goes false when a hero takes its card and true again when its attack comes,
        // so it serves here as the sign that the hero has acted.
        Assert.False(main.paladin.activeMerger);

        main.ranger.HeroheroContactCard(PartyHarness.Card(host.scene, "Health", 4, 4));
        // The third card completes the turn, and the count goes back to 0 at once, before any
        // attack has run.
        Assert.Equal(0, main.heroManager.cauntHeroAttacks);
        // The checks fall at 0.45, 0.55, 2.05 and 3.55 s after the last card, around starts at
        // 0.5, 2 and 3.5 s. Ranger, Paladin, Mage is a fixed order: the cards here were given to
        // Paladin, Mage and Ranger.
        host.RunSeconds(0.45f);
        Assert.False(main.ranger.activeMerger);
        host.RunSeconds(0.1f);
        Assert.True(main.ranger.activeMerger);
        Assert.False(main.paladin.activeMerger);
        host.RunSeconds(1.5f);
        Assert.True(main.paladin.activeMerger);
        Assert.False(main.mage.activeMerger);
        host.RunSeconds(1.5f);
        Assert.True(main.mage.activeMerger);
        Assert.True(main.mage.colliderHero.enabled);
    }

    [Fact]
    public void FallenHeroIsSkippedByTheTurnAndByTheShares()
    {
        var host = Started();
        var main = host.main;
        PartyHarness.Fell(main.heroManager, main.ranger);
        Assert.False(main.ranger.gameObject.activeSelf);

        main.paladin.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 6, 6));
        // A living Ranger would have received 6 / 2 = 3 armour from this card.
        Assert.Equal(0, main.ranger.currentArmor);
        main.mage.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 4, 4));
        // Two cards end the turn here because the count is held against the living heroes, not
        // against three.
        Assert.Equal(0, main.heroManager.cauntHeroAttacks);

        // The fallen Ranger's slot at 0.5 s passes unused and the others do not move up: the
        // Paladin still acts at 2 s and the Mage at 3.5 s.
        host.RunSeconds(2.05f);
        Assert.True(main.paladin.activeMerger);
        Assert.False(main.mage.activeMerger);
        host.RunSeconds(1.5f);
        Assert.True(main.mage.activeMerger);
        Assert.Equal(2, main.heroManager.GetAliveHeroCount());
    }

    [Fact]
    public void WalkStopsAtTheWaveAndTheNextLevelRestoresArmourAndDamageButNotHealth()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var hero = host.main.paladin;
        Assert.False(hero.animationSinScale._isAnimating);
        // The walk animation changes the body's scale, so stopping has to put the base scale back,
        // or the hero would stand at whatever size the last frame left.
        Assert.Equal(hero.animationSinScale._baseScale, hero.body.localScale);

        // Health, armour and damage are all moved off their starting values, so that each one kept
        // or restored by the next level can be seen.
        hero.currentHP = 10;
        hero.currentArmor = 0;
        hero.ApplyDamageBonus(4);
        GlobalEventManager.SendNextLevel();

        Assert.True(hero.animationSinScale._isAnimating);
        Assert.Equal(10, hero.currentHP);
        Assert.Equal(hero.heroData.baseArmorHero, hero.currentArmor);
        Assert.Equal(hero.heroData.baseDMGHero, hero.baseDMG);
        Assert.Equal(hero.heroData.baseDMGHero.ToString(), hero.heroDMGText.text);
    }

    [Fact]
    public void KilledHeroBurstsAndARestartRestoresItButNotItsDeathFlag()
    {
        var host = Started();
        var main = host.main;
        var hero = main.mage;
        hero.currentArmor = 0;
        // With armour at 0, a hit 5 above the remaining health leaves both at 0, which
        // CheckHeroDeath needs before it fells the hero.
        hero.TakeDamageHero(hero.currentHP + 5);
        main.heroManager.CheckHeroDeath(hero);

        Assert.True(hero.heroDeath);
        Assert.False(hero.gameObject.activeSelf);
        Assert.False(hero.colliderHero.enabled);
        Assert.Equal(1, PartyHarness.Count(host.scene, "DeathFX"));
        Assert.False(host.scene.tweens.IsTweening(hero.spriteRenderer));
        // The burst has to remove itself within this time; nothing else in the test clears it.
        host.RunSeconds(1.1f);
        Assert.Equal(0, PartyHarness.Count(host.scene, "DeathFX"));

        main.heroManager.ResetHeroStats();
        Assert.True(hero.gameObject.activeSelf);
        Assert.Equal(hero.heroData.baseHPHero, hero.currentHP);
        Assert.Equal(hero.heroData.baseArmorHero, hero.currentArmor);
        Assert.True(hero.activeMerger);
        // The restart leaves the flag set, so heroDeath does not tell whether the hero is down
        // now. The active state and the health do.
        Assert.True(hero.heroDeath);
    }

    [Fact]
    public void HeroWithArmourLeftIsNotKilledAtZeroHealthButDoesNotCountAsAlive()
    {
        var host = Started();
        var main = host.main;
        main.ranger.currentHP = 0;
        main.ranger.currentArmor = 2;
        // Death needs both health and armour gone, whereas GetAliveHeroCount goes by health alone.
        // A hero with 0 health and 2 armour therefore stays on the field and is still left out of
        // the count.
        main.heroManager.CheckHeroDeath(main.ranger);
        Assert.True(main.ranger.gameObject.activeSelf);
        Assert.False(main.ranger.heroDeath);
        Assert.Equal(2, main.heroManager.GetAliveHeroCount());
    }

    [Fact]
    public void RandomAliveHeroIsNoneWithoutSurvivorsAndTheLastSurvivorOtherwise()
    {
        var host = Started();
        var main = host.main;
        main.paladin.currentHP = 0;
        main.ranger.currentHP = 0;
        // The pick is random, so one call could hit the Mage by luck; twenty in a row make that
        // negligible. The other two are still active, which shows that the choice goes by health.
        for (int i = 0; i < 20; i++) Assert.Same(main.mage, main.heroManager.GetRandomAliveHero());
        main.mage.currentHP = 0;
        Assert.Null(main.heroManager.GetRandomAliveHero());
    }

    [Fact]
    public void MageAttackTurnsAndJumpsTheBodyAndShowsTheAttackLookUntilItTurnsBack()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var mage = host.main.mage;
        var enemy = host.main.enemyManager.enemyList[0];
        int hp = enemy.currentHP;
        float y = mage.body.localPosition.Y;

        mage.AttackHero(enemy);
        // The damage lands inside the call, before any time passes; the turn and the jump are only
        // for show.
        Assert.Equal(hp - mage.baseDMG, enemy.currentHP);
        Assert.True(mage.skin_Attack.activeSelf);
        Assert.False(mage.skin_Idel.activeSelf);
        // The jump peaks 0.2 above the start at 0.1 s and is over at 0.2 s, when the body is at
        // its furthest turn.
        host.RunSeconds(0.1f);
        Assert.Equal(y + 0.2f, mage.body.localPosition.Y, 3);
        host.RunSeconds(0.1f);
        Assert.Equal(y, mage.body.localPosition.Y, 3);
        // Euler angles are read from 0 to 360, so a turn of -10 degrees shows as 350.
        Assert.Equal(350f, mage.body.localEulerAngles.Z, 1);
        Assert.True(mage.skin_Attack.activeSelf);
        host.RunSeconds(0.25f);
        Assert.Equal(0f, mage.body.localEulerAngles.Z, 1);
        Assert.True(mage.skin_Idel.activeSelf);
        Assert.False(mage.skin_Attack.activeSelf);
    }
}
