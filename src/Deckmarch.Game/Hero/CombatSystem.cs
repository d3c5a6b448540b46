using System.Collections;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes.Weapon;
using Deckmarch.Game.Progress;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Heroes;

/// <summary>
/// Runs the fighting half of each turn: each hero's attack on its targets, the enemies' answer, and the
/// level's end, won or lost. Also keeps the card phase: the stretch of a turn in which heroes take cards.
/// </summary>
public sealed class CombatSystem : Component
{
    // How far under the enemy's feet the Paladin lands: near enough to strike, clear of its stats row.
    public const float PaladinLeapDepth = 1.75f;
    public const float PaladinLeapDuration = 0.15f;
    public const float AnswerDelay = 0.2f;
    public const float AnswerPause = 1.2f;

    /// <summary>The worlds, whose victory waves' wins wait for the victory popup's button: the content's, set by the scene.</summary>
    public WorldTable worlds = WorldTable.Default;

    // Data
    public GameData gameData = null!;

    // Combat
    public HeroManager heroManager = null!;
    public EnemyManager enemyManager = null!;
    public WaveManager waveManager = null!;

    // Card
    public CardManager cardManager = null!;
    public CardController cardController = null!;

    // Weapon
    public Prefab arrowPrefab = null!;
    public Transform arrowSpawnPoint = null!;
    public Prefab fireballPrefab = null!;
    public Transform fireballSpawnPoint = null!;

    // Popup
    public GameObject victoryPopup = null!;

    /// <summary>The player's records: written before this component's saves, so they reach the file with them.</summary>
    public Records? records;
    public int cauntAttackHero;
    public bool isGameOver;

    /// <summary>
    /// True while heroes may take cards: from the stop at a wave, and from each new hand, until the attacks
    /// are scheduled or the level ends. A card offered outside it is refused and goes back. Only this
    /// component writes it, through the methods that say why it opens or shuts.
    /// </summary>
    public bool cardPhaseOpen { get; private set; }

    public void InitializeCombatSystem()
    {
        isGameOver = false;
        // A count left over from a decided fight must not carry into this one.
        cauntAttackHero = 0;
        OpenCardPhase();
    }

    // At the stop at a wave and with each new hand.
    private void OpenCardPhase()
    {
        cardPhaseOpen = true;
        heroManager.cauntHeroAttacks = 0;
    }

    /// <summary>Every living hero has taken his card: the attacks are scheduled, and no card counts towards them now.</summary>
    public void CloseCardPhaseForTheAttacks() => cardPhaseOpen = false;

    // The fight is decided, or the level moves on or is lost: no card may reach a hero until the next stop.
    private void CloseCardPhaseForTheLevelsEnd() => cardPhaseOpen = false;

    /// <summary>One hero's attack; <paramref name="value"/> is its id: 0 Paladin, 1 Ranger, 2 Mage.</summary>
    public IEnumerator HandleHeroAttacks(int value)
    {
        if (isGameOver) yield break;
        if (!enemyManager.AreEnemiesAlive())
        {
            cauntAttackHero = 0;
            isGameOver = true;
            FightWon();
            yield break;
        }

        var hero = HeroById(value);
        if (hero.currentHP < 1) yield break;
        var enemies = enemyManager.enemyList;
        switch (value)
        {
            case 0:
                var target = PaladinTarget(enemies);
                if (target != null)
                {
                    AttackJumpPaladin(PaladinLeapDepth, hero.body, target.transform);
                    Strike(hero, target);
                }
                break;
            case 1:
                for (int i = 0; i < 2; i++)
                {
                    if (i >= enemies.Count || enemies[i].currentHP < 1) continue;
                    ShootArrow(enemies[i].transform.position);
                    Strike(hero, enemies[i]);
                }
                break;
            default:
                for (int i = 0; i < 3; i++)
                {
                    if (i >= enemies.Count || enemies[i].currentHP < 1) continue;
                    ShootFireball(enemies[i].transform.position);
                    Strike(hero, enemies[i]);
                }
                break;
        }

        cauntAttackHero++;
        if (cauntAttackHero != heroManager.GetAliveHeroCount()) yield break;
        cauntAttackHero = 0;

        if (enemyManager.AreEnemiesAlive())
        {
            heroManager.paladin.ResetDamageHero();
            heroManager.ranger.ResetDamageHero();
            heroManager.mage.ResetDamageHero();
            yield return new WaitForSeconds(AnswerDelay);
            StartCoroutine(HandleEnemyAttacks());
            yield break;
        }
        // Decided here as well as above, so no routine still waiting can strike the next wave on its way in.
        isGameOver = true;
        FightWon();
    }

    private Hero HeroById(int value) => value switch
    {
        0 => heroManager.paladin,
        1 => heroManager.ranger,
        _ => heroManager.mage,
    };

    private static Enemy? PaladinTarget(List<Enemy> enemies)
    {
        if (enemies.Count > 1 && enemies[1].currentHP >= 1) return enemies[1];
        foreach (var e in enemies)
            if (e.currentHP >= 1) return e;
        return null;
    }

    private void Strike(Hero hero, Enemy enemy)
    {
        hero.AttackHero(enemy);
        if (enemy.currentHP <= 0) enemyManager.RemoveEnemy(enemy);
    }

    /// <summary>The enemies' answer: each living enemy strikes the hero facing its place, or a random living one.</summary>
    public IEnumerator HandleEnemyAttacks()
    {
        if (isGameOver) yield break;
        yield return new WaitForSeconds(AnswerPause);
        if (enemyManager.AreEnemiesAlive())
        {
            var enemies = enemyManager.enemyList;
            for (int i = 0; i < enemies.Count; i++)
            {
                var enemy = enemies[i];
                if (enemy.currentHP <= 0) continue;
                var target = AnswerTarget(i);
                if (target == null) continue;
                enemy.AttackEnemy(target);
                heroManager.CheckHeroDeath(target);
                yield return new WaitForSeconds(gameData.pauseEnemySpeed);
            }
        }
        if (heroManager.GetAliveHeroCount() != 0) StartCard();
        else
        {
            isGameOver = true;
            RestartLevel();
        }
    }

    /// <summary>The hero the enemy at this place of the list strikes now; random among the living where its own has fallen.</summary>
    public Hero? AnswerTarget(int index)
    {
        var own = FacedHero(index);
        var target = own != null && own.currentHP > 0 ? own : heroManager.GetRandomAliveHero();
        return target != null && target.currentHP > 0 ? target : null;
    }

    /// <summary>The hero that faces an enemy's place in the answer: 0 Ranger, 1 Paladin, 2 Mage, none beyond.</summary>
    public Hero? FacedHero(int index) => index switch
    {
        0 => heroManager.ranger,
        1 => heroManager.paladin,
        2 => heroManager.mage,
        _ => null,
    };

    private void FightWon()
    {
        CloseCardPhaseForTheLevelsEnd();
        heroManager.CancelScheduledAttacks();
        scene.sound.Play(Sfx.Victory);
        int beaten = GamePrefs.ReadWaveIndex(scene.prefs);
        if (worlds.IsVictoryWave(beaten))
        {
            victoryPopup.SetActive(true);
            return;
        }
        NextLevel();
    }

    /// <summary>The wave index the last won level moved on to: the wave the next level spawns.</summary>
    public int nextWaveIndex { get; private set; }

    /// <summary>The level is won: the next wave index is stored and the next wave is sent for. The victory popup's button calls it.</summary>
    public void NextLevel()
    {
        CloseCardPhaseForTheLevelsEnd();
        int old = GamePrefs.ReadWaveIndex(scene.prefs);
        int next = old + 1;
        if (next > waveManager.waves.Length - 1) next = 1;
        records?.LevelWon(old, next);
        GamePrefs.SaveWaveIndex(scene.prefs, next);
        nextWaveIndex = next;
        GlobalEventManager.SendNextLevel();
    }

    internal void RestartLevel()
    {
        CloseCardPhaseForTheLevelsEnd();
        heroManager.cauntHeroAttacks = 0;
        records?.RunLost();
        GamePrefs.SaveWaveIndex(scene.prefs, 0);
        GlobalEventManager.SendRestartLevel();
    }

    private void StartCard()
    {
        // Open before the deal, which reads it.
        OpenCardPhase();
        cardManager.InitializeCardManager();
        cardController.CardTapMovi();
    }

    /// <summary>
    /// The body leaps to just below the enemy and back. The target is worked out in world space and then
    /// put into the body's parent space, since the body is moved by its local position.
    /// </summary>
    private void AttackJumpPaladin(float value, Transform? body, Transform? enemyTransform)
    {
        if (body == null || enemyTransform == null) return;
        var start = body.localPosition;
        var enemy = enemyTransform.position;
        var world = new Vector3(enemy.X, enemy.Y - value, 0);
        var local = body.parent != null ? body.parent.InverseTransformPoint(world) : world;
        local.Z = start.Z;
        body.TweenLocalPosition(local, PaladinLeapDuration, Ease.OutQuad)
            .Then(() => body.TweenLocalPosition(start, PaladinLeapDuration, Ease.InQuad));
    }

    private void ShootArrow(Vector3 target)
    {
        var arrow = Instantiate(arrowPrefab, arrowSpawnPoint.position, Quaternion.Identity);
        arrow.GetComponent<Arrow>()!.SetTarget(target);
    }

    private void ShootFireball(Vector3 target)
    {
        var fireball = Instantiate(fireballPrefab, fireballSpawnPoint.position, Quaternion.Identity);
        fireball.GetComponent<Fireball>()!.targetPosition = target;
    }
}
