using System.Collections;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Characters;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Heroes;

/// <summary>
/// The three heroes together: who is alive, the shared card bonuses, the merge circles, deaths, and the
/// staggered attacks once every living hero has taken its card for the turn.
/// </summary>
public sealed class HeroManager : Component
{
    /// <summary>Seconds from the turn's last card to each hero's attack: the Ranger first, the Mage last.</summary>
    public const float RangerAttackDelay = 0.5f;
    public const float PaladinAttackDelay = 2f;
    public const float MageAttackDelay = 3.5f;

    // Hero
    public Hero ranger = null!;
    public Hero paladin = null!;
    public Hero mage = null!;

    // Manager
    public CombatSystem combatSystem = null!;
    public CardFlyIn cardFlyIn = null!;
    public int cauntHeroAttacks;

    private readonly List<Hero> _alive = new(3);
    private readonly Routine?[] _scheduled = new Routine?[3];

    protected override void Start()
    {
        GlobalEventManager.OnDragCard.AddListener(ActiveCircleMerge);
        GlobalEventManager.OnUpCard.AddListener(OnActiveCircleMerge);
    }

    public int GetAliveHeroCount()
    {
        int count = 0;
        if (paladin.currentHP > 0) count++;
        if (ranger.currentHP > 0) count++;
        if (mage.currentHP > 0) count++;
        return count;
    }

    public Hero? GetRandomAliveHero()
    {
        _alive.Clear();
        if (paladin.currentHP > 0) _alive.Add(paladin);
        if (ranger.currentHP > 0) _alive.Add(ranger);
        if (mage.currentHP > 0) _alive.Add(mage);
        if (_alive.Count == 0) return null;
        return _alive[scene.random.Range(0, _alive.Count)];
    }

    public void CheckHeroDeath(Hero hero)
    {
        if (hero.currentHP > 0 || hero.currentArmor != 0) return;
        hero.AnimationKillHero();
        hero.gameObject.SetActive(false);
        hero.colliderHero.enabled = false;
    }

    public void UpdateHealth(Hero hero) => CheckHeroDeath(hero);

    public void ResetHeroStats()
    {
        paladin.InitializeHero();
        ranger.InitializeHero();
        mage.InitializeHero();
        paladin.RestartMovement();
        ranger.RestartMovement();
        mage.RestartMovement();
        paladin.ResetHeroMerge();
        ranger.ResetHeroMerge();
        mage.ResetHeroMerge();
        paladin.gameObject.SetActive(true);
        ranger.gameObject.SetActive(true);
        mage.gameObject.SetActive(true);
    }

    public void ApplyDamageBonusToOthers(int amount)
    {
        int half = Half(amount);
        int given = 0;
        if (CanShare(paladin)) { paladin.ApplyDamageBonus(half); given += half; }
        if (CanShare(ranger)) { ranger.ApplyDamageBonus(half); given += half; }
        Shared(mage, given);
    }

    public void ApplyArmorBonusToOthers(int amount)
    {
        int half = Half(amount);
        int given = 0;
        if (CanShare(ranger)) { ranger.ApplyArmorBonus(half); given += half; }
        if (CanShare(mage)) { mage.ApplyArmorBonus(half); given += half; }
        Shared(paladin, given);
    }

    public void ApplyHealthBonusToOthers(int amount)
    {
        int half = Half(amount);
        int given = 0;
        if (CanShare(paladin)) { paladin.ApplyHealthBonus(half); given += half; }
        if (CanShare(mage)) { mage.ApplyHealthBonus(half); given += half; }
        Shared(ranger, given);
    }

    private void Shared(Hero from, int points)
    {
        if (points > 0) FightMoments.Of(scene).Shared(from, points);
    }

    private static int Half(int amount) => (int)(amount * 0.5f);

    // A fallen hero's object is inactive: healed by a share it would count as alive yet could never
    // take a card, and the turn would wait for it for ever.
    private static bool CanShare(Hero hero) => hero.gameObject.activeSelf;

    private void ActiveCircleMerge()
    {
        paladin.circleMerge.SetActive(paladin.activeMerger);
        ranger.circleMerge.SetActive(ranger.activeMerger);
        mage.circleMerge.SetActive(mage.activeMerger);
    }

    public void OnActiveCircleMerge()
    {
        paladin.circleMerge.SetActive(false);
        ranger.circleMerge.SetActive(false);
        mage.circleMerge.SetActive(false);
    }

    public void HeroAttacks()
    {
        cauntHeroAttacks++;
        // Reaching, not only equalling: the turn must never wait for more cards than there are living heroes.
        if (cauntHeroAttacks < GetAliveHeroCount()) return;
        combatSystem.CloseCardPhaseForTheAttacks();
        if (ranger.currentHP >= 1) _scheduled[0] = StartCoroutine(HandleHeroAttackWithDelay(ranger.idHero, RangerAttackDelay, ranger));
        if (paladin.currentHP >= 1) _scheduled[1] = StartCoroutine(HandleHeroAttackWithDelay(paladin.idHero, PaladinAttackDelay, paladin));
        if (mage.currentHP >= 1) _scheduled[2] = StartCoroutine(HandleHeroAttackWithDelay(mage.idHero, MageAttackDelay, mage));
        cauntHeroAttacks = 0;
        cardFlyIn.RemoveAllCards();
    }

    /// <summary>
    /// Drops the attacks of this turn still waiting for their time. Once the fight is decided they belong
    /// to no fight: the next wave can be reached before the last hero's time and must not be struck. The
    /// hero still gets what the attack would have given back, its readiness for a card.
    /// </summary>
    public void CancelScheduledAttacks()
    {
        for (int i = 0; i < _scheduled.Length; i++)
        {
            var routine = _scheduled[i];
            _scheduled[i] = null;
            if (routine == null || routine.isDone) continue;
            routine.Stop();
            (i == 0 ? ranger : i == 1 ? paladin : mage).ResetHeroMerge();
        }
    }

    private IEnumerator HandleHeroAttackWithDelay(int heroId, float delay, Hero hero)
    {
        yield return new WaitForSeconds(delay);
        StartCoroutine(combatSystem.HandleHeroAttacks(heroId));
        hero.ResetHeroMerge();
    }
}
