/*
 * Plays fights through a GameHost in simulated time and checks who attacks, when, and what state
 * the turn leaves. Most tests bring the party to a halt before a wave, hand cards to the heroes
 * and then run frames until a condition holds. Once enough living heroes have a card the card
 * phase closes, the heroes attack, the surviving enemies answer and the phase opens again, unless
 * the fight has been decided. Some tests skip the cards and start the attack routines of
 * CombatSystem directly. Fire counts on GlobalEventManager are compared as absolute numbers, so
 * each test relies on them starting from zero.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class CombatTests
{
    /// <summary>
    /// One frame of game time, added to waits that end exactly when a step is due, so that the step
    /// has run before the assertion.
    /// </summary>
    private const float Frame = GameHost.DefaultFrameTime;

    /// <summary>Each living hero takes a card that changes nothing in a fight: armour 0 on the Ranger and the Mage.</summary>
    private static void GiveEveryHeroACard(GameHost host)
    {
        // The fallen are skipped because the phase closes on the cards of the living alone. Each
        // card must be accepted, so this may only be called while the card phase is open. The Mage
        // is served before the Paladin, yet attacks after him: the attack order does not follow
        // the order of the cards.
        foreach (var hero in (ReadOnlySpan<Hero>)[host.main.ranger, host.main.mage, host.main.paladin])
            if (hero.currentHP > 0) Assert.True(hero.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0)));
    }

    private static void Kill(GameHost host, Hero hero)
    {
        PartyHarness.Fell(host.main.heroManager, hero);
    }

    /// <summary>Game seconds from now until the condition first holds.</summary>
    private static double Until(GameHost host, double start, Func<bool> condition, float max = 10f)
    {
        // The limit counts from now, but the result is measured from start. Successive calls with
        // the same start therefore read off one timeline, and a late step does not shift the times
        // expected after it.
        Assert.True(host.RunUntil(condition, max), "it never happened");
        return host.scene.time.timeAsDouble - start;
    }

    /// <summary>
    /// A blow may come off armour or hit points, so the sum falls whichever of them takes it.
    /// </summary>
    private static int Toughness(Hero h) => h.currentHP + h.currentArmor;

    /// <summary>
    /// Measured from the last card, the heroes attack at 0.5, 2.0 and 3.5 s, which is 1.5 s apart.
    /// The first enemy strikes at 4.9 s and the others follow one pauseEnemySpeed apart. The card
    /// phase opens one more pause after the third blow, hence 4.9 + 3 * pause.
    /// </summary>
    [Fact]
    public void TurnRunsRangerPaladinMageThenEachEnemyInTurnThenANewHand()
    {
        var host = PartyHarness.Halted(("Necromancer", 3));
        var main = host.main;
        Assert.True(main.combatSystem.cardPhaseOpen);
        GiveEveryHeroACard(host);
        Assert.False(main.combatSystem.cardPhaseOpen);
        double t0 = host.scene.time.timeAsDouble;

        Assert.Equal(0.5, Until(host, t0, () => main.ranger.skin_Attack.activeSelf), 2);
        Assert.False(main.paladin.skin_Attack.activeSelf);
        Assert.Equal(2.0, Until(host, t0, () => main.paladin.skin_Attack.activeSelf), 2);
        Assert.Equal(3.5, Until(host, t0, () => main.mage.skin_Attack.activeSelf), 2);

        // The answer: enemy 0 strikes the Ranger, 1 the Paladin, 2 the Mage.
        int ranger = Toughness(main.ranger), paladin = Toughness(main.paladin), mage = Toughness(main.mage);
        float pause = main.content.gameData.pauseEnemySpeed;
        Assert.Equal(4.9, Until(host, t0, () => Toughness(main.ranger) < ranger), 2);
        Assert.Equal(paladin, Toughness(main.paladin));
        Assert.Equal(4.9 + pause, Until(host, t0, () => Toughness(main.paladin) < paladin), 2);
        Assert.Equal(mage, Toughness(main.mage));
        Assert.Equal(4.9 + 2 * pause, Until(host, t0, () => Toughness(main.mage) < mage), 2);
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.Equal(4.9 + 3 * pause, Until(host, t0, () => main.combatSystem.cardPhaseOpen), 2);
        Assert.False(main.cardController.isMoving);
        Assert.Equal(0, main.combatSystem.cauntAttackHero);
    }

    /// <summary>
    /// With two heroes alive the second card closes the phase. The Ranger's moment at 0.5 s passes
    /// without an attack, and the Paladin and Mage still act at 2.0 and 3.5 s instead of moving up.
    /// </summary>
    [Fact]
    public void WithTheRangerFallenTwoCardsCompleteTheTurnAndTheOthersKeepTheirTimes()
    {
        var host = PartyHarness.Halted(("Necromancer", 3));
        var main = host.main;
        Kill(host, main.ranger);
        main.paladin.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0));
        Assert.True(main.combatSystem.cardPhaseOpen);
        main.mage.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0));
        Assert.False(main.combatSystem.cardPhaseOpen);
        double t0 = host.scene.time.timeAsDouble;

        Assert.Equal(2.0, Until(host, t0, () => main.paladin.skin_Attack.activeSelf), 2);
        Assert.Equal(3.5, Until(host, t0, () => main.mage.skin_Attack.activeSelf), 2);
        Assert.False(main.ranger.skin_Attack.activeSelf);
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen, 5f), "the next turn never opened");
    }

    /// <summary>
    /// Two cards are counted while three heroes live, then the Ranger falls and two remain. The
    /// Mage's card brings the count to 3 against 2 living, so a test for equal numbers would miss
    /// it and the turn would hang.
    /// </summary>
    [Fact]
    public void CardsCountedForAHeroWhoFallsBeforeTheLastCardStillLetTheTurnAttack()
    {
        var host = PartyHarness.Halted(("Necromancer", 3));
        var main = host.main;
        main.ranger.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0));
        main.paladin.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0));
        // More cards counted than heroes left standing: the last living hero's card must still start the attacks.
        Kill(host, main.ranger);
        Assert.True(main.mage.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0)));
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.True(host.RunUntil(() => main.mage.skin_Attack.activeSelf, 4f), "the turn never attacked");
    }

    [Fact]
    public void RangerKillingTheWaveLetsThePaladinEndTheFightAndTheMageDoNothing()
    {
        var host = PartyHarness.Halted(("Skeleton", 2));
        var main = host.main;
        // Enough damage for the Ranger's arrows to kill both Skeletons in his one attack.
        main.ranger.baseDMG = 999;
        GiveEveryHeroACard(host);
        double t0 = host.scene.time.timeAsDouble;

        Until(host, t0, () => main.ranger.skin_Attack.activeSelf);
        Assert.False(main.enemyManager.AreEnemiesAlive());
        // The kills at 0.5 s do not end the fight by themselves. The win is found when the
        // Paladin's attack comes due at 2.0 s, and only then does OnNextLevel fire.
        Assert.Equal(0, GlobalEventManager.OnNextLevel.fireCount);
        Assert.Equal(2.0, Until(host, t0, () => GlobalEventManager.OnNextLevel.fireCount > 0), 2);
        Assert.False(main.paladin.skin_Attack.activeSelf);
        Assert.True(main.combatSystem.isGameOver);
        Assert.Equal(1, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));

        // From 2.0 s this runs to about 3.6 s, just past the Mage's time at 3.5 s, so an attack
        // left waiting would have shown itself.
        host.RunSeconds(1.6f);
        Assert.False(main.mage.skin_Attack.activeSelf);
        Assert.Equal(0, PartyHarness.Count(host.scene, "Fireball"));
        Assert.Equal(1, GlobalEventManager.OnNextLevel.fireCount);
    }

    [Fact]
    public void AttacksStillWaitingWhenTheFightIsWonNeverReachTheNextWaveHoweverQuicklyItArrives()
    {
        var host = PartyHarness.Halted(("Skeleton", 2));
        var main = host.main;
        main.ranger.baseDMG = 999;
        // The next wave is reached before the Mage's time: scenery as fast as content may make it.
        main.backgroundController.speed = 20f;
        GiveEveryHeroACard(host);
        double t0 = host.scene.time.timeAsDouble;

        // The first stop was the halt before this wave, so a count of 2 means the party has
        // arrived at the next one. The check below that this took under 3.0 s proves the Mage's
        // 3.5 s has not yet passed.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount == 2, 3f), "the party never reached the next wave");
        Assert.True(host.scene.time.timeAsDouble - t0 < 3.0);
        Assert.True(main.combatSystem.cardPhaseOpen);
        var next = main.enemyManager.enemyList[0];
        int hp = next.currentHP;

        // The win came at 2.0 s at the earliest, so two more seconds carry the clock beyond 3.5 s.
        // The new enemy's hit points, the attack counter and the open card phase must all be
        // untouched by the old turn.
        host.RunSeconds(2f);
        Assert.False(main.mage.skin_Attack.activeSelf);
        Assert.Equal(0, PartyHarness.Count(host.scene, "Fireball"));
        Assert.Equal(hp, next.currentHP);
        Assert.Equal(0, main.combatSystem.cauntAttackHero);
        Assert.True(main.combatSystem.cardPhaseOpen);
        Assert.True(main.mage.activeMerger);
    }

    /// <summary>
    /// The Mage attacks last, so no later hero attack is left to notice that the wave is dead. His
    /// own attack has to set isGameOver and clear the attack counter.
    /// </summary>
    [Fact]
    public void WinFoundByTheLastAttackDecidesTheFightSoNoLaterRoutineStrikesTheNextWave()
    {
        var host = PartyHarness.Halted(("Necromancer", 1));
        var main = host.main;
        main.mage.baseDMG = 999;
        GiveEveryHeroACard(host);
        Assert.True(host.RunUntil(() => GlobalEventManager.OnNextLevel.fireCount > 0, 4f));
        Assert.True(main.combatSystem.isGameOver);
        Assert.Equal(0, main.combatSystem.cauntAttackHero);

        // A stale attack while the next wave walks in finds the fight decided.
        var before = main.waveManager.spawnedEnemies.Count + main.enemyManager.enemyList.Count;
        // Index 0 is the Paladin's attack. It is started by hand to stand for a routine that
        // outlived its turn.
        main.heroManager.StartCoroutine(main.combatSystem.HandleHeroAttacks(0));
        host.Tick();
        Assert.False(main.paladin.skin_Attack.activeSelf);
        Assert.Equal(0, main.combatSystem.cauntAttackHero);
        Assert.Equal(before, main.waveManager.spawnedEnemies.Count + main.enemyManager.enemyList.Count);
    }

    [Fact]
    public void PaladinWithASingleEnemyLeftStrikesItAndLeapsToJustBelowItAndBack()
    {
        var host = PartyHarness.Halted(("Necromancer", 1));
        var main = host.main;
        var enemy = main.enemyManager.enemyList[0];
        Assert.Single(main.enemyManager.enemyList);
        int hp = enemy.currentHP + enemy.currentArmor;
        var rest = main.paladin.body.localPosition;
        float restY = main.paladin.body.position.Y;

        // The blow lands as soon as the routine starts, which is why the damage is checked before
        // any frame runs. The leap then takes one PaladinLeapDuration up and another one back.
        main.heroManager.StartCoroutine(main.combatSystem.HandleHeroAttacks(0));
        Assert.Equal(hp - main.paladin.baseDMG, enemy.currentHP + enemy.currentArmor);
        host.RunSeconds(CombatSystem.PaladinLeapDuration);
        var top = main.paladin.body.position;
        Assert.Equal(enemy.transform.position.X, top.X, 2);
        Assert.Equal(enemy.transform.position.Y - CombatSystem.PaladinLeapDepth, top.Y, 2);
        // A leap a player sees: well up from his place, and still under the enemy's feet.
        Assert.InRange(top.Y - restY, 0.75f, enemy.transform.position.Y - restY - 0.75f);
        // The extra frame lets the return finish, so that the body is back at its resting local
        // position.
        host.RunSeconds(CombatSystem.PaladinLeapDuration + Frame);
        PartyHarness.Near(rest, main.paladin.body.localPosition);
    }

    [Fact]
    public void WithFourEnemiesTheRangerHitsTwoTheMageThreeThePaladinTheSecondAndTheFourthAnswersARandomHero()
    {
        var host = PartyHarness.Halted(("Necromancer", 4));
        var main = host.main;
        // The fourth joins the list by hand: the spawner keeps it waiting behind.
        main.enemyManager.AddEnemy(main.waveManager.spawnedEnemies[0]);
        // Emptied so that the fourth enemy is not held by both lists.
        main.waveManager.spawnedEnemies.Clear();
        var enemies = main.enemyManager.enemyList;
        Assert.Equal(4, enemies.Count);
        var before = new int[4];
        for (int i = 0; i < 4; i++) before[i] = enemies[i].currentHP + enemies[i].currentArmor;

        // Index 1 is the Ranger, 2 the Mage and 0 the Paladin. No frame runs between these calls,
        // so arrows, fireballs and damage all come from the immediate part of each routine.
        main.heroManager.StartCoroutine(main.combatSystem.HandleHeroAttacks(1));
        Assert.Equal(2, PartyHarness.Count(host.scene, "HeroArrow"));
        main.heroManager.StartCoroutine(main.combatSystem.HandleHeroAttacks(2));
        Assert.Equal(3, PartyHarness.Count(host.scene, "Fireball"));
        main.heroManager.StartCoroutine(main.combatSystem.HandleHeroAttacks(0));
        int ranger = main.ranger.baseDMG, mage = main.mage.baseDMG, paladin = main.paladin.baseDMG;
        // The Paladin goes for the second enemy while it lives.
        int[] expected = [ranger + mage, ranger + mage + paladin, mage, 0];
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], before[i] - enemies[i].currentHP - enemies[i].currentArmor);

        // Only the fourth place has no hero of its own.
        Assert.Same(main.ranger, main.combatSystem.FacedHero(0));
        Assert.Same(main.paladin, main.combatSystem.FacedHero(1));
        Assert.Same(main.mage, main.combatSystem.FacedHero(2));
        Assert.Null(main.combatSystem.FacedHero(3));
        // With two heroes down, a random choice among the living can only give the Mage, which
        // makes the result certain.
        Kill(host, main.paladin);
        Kill(host, main.ranger);
        Assert.Same(main.mage, main.combatSystem.AnswerTarget(3));
    }

    [Fact]
    public void EnemyZeroStrikesTheRangerWhileHeLivesAndARandomLivingHeroOnceHeHasFallen()
    {
        var host = PartyHarness.Halted(("Necromancer", 1));
        var main = host.main;
        Assert.Same(main.ranger, main.combatSystem.AnswerTarget(0));
        // The Mage is left as the only possible random target, so the blow can be looked for on
        // one hero.
        Kill(host, main.ranger);
        Kill(host, main.paladin);
        int mage = Toughness(main.mage);

        main.combatSystem.StartCoroutine(main.combatSystem.HandleEnemyAttacks());
        // The first enemy strikes after AnswerPause, and the extra frame makes sure that moment
        // has been reached.
        host.RunSeconds(CombatSystem.AnswerPause + Frame);
        Assert.True(Toughness(main.mage) < mage);
    }

    [Fact]
    public void CardOutsideTheCardPhaseIsRefusedAndLeftWhereItIs()
    {
        var host = PartyHarness.Halted(("Necromancer", 3));
        var main = host.main;
        GiveEveryHeroACard(host);
        // Just past the Ranger's attack at 0.5 s. His activeMerger is set again by then, so the
        // refusal below comes from the closed card phase and not from the hero himself.
        host.RunSeconds(0.6f);
        Assert.True(main.ranger.activeMerger);

        var late = PartyHarness.Card(host.scene, "Health", 4, 4);
        int hp = main.ranger.currentHP;
        Assert.False(main.ranger.HeroheroContactCard(late));
        host.Tick();
        Assert.False(late.isDestroyed);
        // The refused card is not counted, and the turn's own three were cleared earlier.
        // OnHeroCard likewise stays at 3, one for each accepted card.
        Assert.Equal(0, main.heroManager.cauntHeroAttacks);
        Assert.Equal(hp, main.ranger.currentHP);
        Assert.True(main.ranger.activeMerger);
        Assert.Equal(3, GlobalEventManager.OnHeroCard.fireCount);
    }

    [Fact]
    public void HeroThatFallsInTheAnswerNeverLeavesTheNextTurnWaiting()
    {
        var host = PartyHarness.Halted(("Necromancer", 3));
        var main = host.main;
        // One hit point and no armour, so the first enemy's blow fells him during the answer.
        main.ranger.currentHP = 1;
        main.ranger.currentArmor = 0;
        GiveEveryHeroACard(host);
        // A card arriving after the turn's last one must not count towards the next turn.
        main.mage.ResetHeroMerge();
        Assert.False(main.mage.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0)));
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen, 8f), "the next turn never opened");
        Assert.True(main.ranger.heroDeath);
        Assert.Equal(2, main.heroManager.GetAliveHeroCount());

        // Only the Paladin and the Mage are served now, and their two cards must be enough to
        // close the phase.
        GiveEveryHeroACard(host);
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.True(host.RunUntil(() => main.mage.skin_Attack.activeSelf, 4f), "the second turn never attacked");
    }

    /// <summary>
    /// The 29 waves have indices 0 to 28. Beating 27 leads to 28, and beating 28 leads to 1, so
    /// wave 0 is not played again after the last.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 10)]
    [InlineData(27, 28)]
    [InlineData(28, 1)]
    public void NextLevelStoresTheFollowingWaveAndWrapsToTheSecondAfterTheLast(int beaten, int next)
    {
        var host = PartyHarness.Create(beaten);
        host.Tick();
        Assert.Equal(29, host.main.waveManager.waves.Length);
        // Setting the key alone is not enough: the count must rise, which shows that NextLevel
        // also saves the preferences.
        int saves = host.scene.prefs.saveCount;
        host.main.combatSystem.NextLevel();
        Assert.Equal(next, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.True(host.scene.prefs.saveCount > saves);
        Assert.Equal(1, GlobalEventManager.OnNextLevel.fireCount);
        Assert.Equal(next, host.main.waveManager.currentWave);
    }

    /// <summary>
    /// Waves 2, 8, 18 and 27 hold the game at the victory popup. Until it is answered OnNextLevel
    /// does not fire and the stored wave stays where it was. On the others the next wave is stored
    /// at once, so 9 becomes 10 and 28 wraps to 1.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(18, true)]
    [InlineData(27, true)]
    [InlineData(28, false)]
    public void BossWavesWaitForTheVictoryPopupAndOthersGoOnAtOnce(int wave, bool popup)
    {
        var host = PartyHarness.Create(wave);
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        PartyHarness.WinTheFight(main);

        Assert.Equal(popup, main.victoryPopup.root.activeSelf);
        Assert.Equal(popup ? 0 : 1, GlobalEventManager.OnNextLevel.fireCount);
        Assert.Equal(popup ? wave : (wave + 1 > 28 ? 1 : wave + 1), host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.False(main.combatSystem.cardPhaseOpen);
    }

    /// <summary>
    /// The Ranger stands alone with one hit point, so the enemies' answer wipes out the party. The
    /// stored wave then goes from 4 to 0.
    /// </summary>
    [Fact]
    public void LossStoresWaveZeroShowsTheRestartPopupAndDealsNoHand()
    {
        var host = PartyHarness.Create(4);
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        Kill(host, main.paladin);
        Kill(host, main.mage);
        main.ranger.currentHP = 1;
        main.ranger.currentArmor = 0;
        GiveEveryHeroACard(host);

        Assert.True(host.RunUntil(() => GlobalEventManager.OnRestartLevel.fireCount > 0, 8f));
        Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.True(main.restartPopup.root.activeSelf);
        Assert.True(main.combatSystem.isGameOver);
        Assert.False(main.combatSystem.cardPhaseOpen);
        // A further second shows that no delayed step of the lost turn opens the card phase after
        // all.
        host.RunSeconds(1f);
        Assert.False(main.combatSystem.cardPhaseOpen);
    }

    [Fact]
    public void StopOpensTheFightAgainAfterADecidedOne()
    {
        var host = PartyHarness.Create();
        host.Tick();
        var combat = host.main.combatSystem;
        // These are leftovers of a decided fight, set while the party still walks. The stop has to
        // clear all three, or the next fight would start as already over or with cards and attacks
        // counted in advance.
        combat.isGameOver = true;
        combat.cauntAttackHero = 2;
        host.main.heroManager.cauntHeroAttacks = 1;
        PartyHarness.RunUntilHalted(host);
        Assert.False(combat.isGameOver);
        Assert.Equal(0, combat.cauntAttackHero);
        Assert.Equal(0, host.main.heroManager.cauntHeroAttacks);
        Assert.True(combat.cardPhaseOpen);
    }

    [Fact]
    public void TheDamageBonusOfATurnIsGoneOnceTheHeroesHaveAttacked()
    {
        var host = PartyHarness.Halted(("Necromancer", 3));
        var main = host.main;
        // Read before the cards are given, because a Damage card adds to baseDMG itself: a card of
        // 5 raises the Paladin to paladinBase + 5 until the turn takes it back.
        int paladinBase = main.paladin.baseDMG, rangerBase = main.ranger.baseDMG;
        Assert.True(main.paladin.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 5, 5)));
        Assert.True(main.ranger.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 3, 3)));
        Assert.True(main.mage.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0)));
        Assert.Equal(paladinBase + 5, main.paladin.baseDMG);

        // Past the Mage's attack at 3.5 s, before the next hand.
        Assert.True(host.RunUntil(() => main.mage.skin_Attack.activeSelf, 5f), "the Mage never attacked");
        // This ends near 3.6 s, well before the first enemy blow at 4.9 s, so the bonus must go
        // with the heroes' attacks and not with the answer. The number shown on the hero has to
        // follow.
        host.RunSeconds(0.1f);

        Assert.Equal(paladinBase, main.paladin.baseDMG);
        Assert.Equal(rangerBase, main.ranger.baseDMG);
        Assert.Equal(paladinBase.ToString(), main.paladin.heroDMGText.text);
    }

    [Fact]
    public void OneHeroLeftAfterTheAnswerOpensTheNextCardPhase()
    {
        var host = PartyHarness.Halted(("Necromancer", 3));
        var main = host.main;
        Kill(host, main.paladin);
        Kill(host, main.mage);
        // Every enemy can only turn on the Ranger, so he gets enough hit points to outlive the
        // whole answer.
        main.ranger.currentHP = 1000;
        GiveEveryHeroACard(host);
        Assert.False(main.combatSystem.cardPhaseOpen);

        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen, 8f), "the lone Ranger never got its next turn");
        Assert.Equal(1, main.heroManager.GetAliveHeroCount());
        Assert.False(main.combatSystem.isGameOver);
        Assert.False(main.restartPopup.root.activeSelf);
        // The phase opening is not the whole of it: a hand of three cards must also be dealt
        // within two seconds.
        Assert.True(host.RunUntil(() => main.cardFlyIn.cards.Count == 3, 2f), "no hand for the lone Ranger");
    }
}
