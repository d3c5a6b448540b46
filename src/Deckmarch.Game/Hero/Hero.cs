/*
 * Holds one hero's side of a turn, with the numbers and hit effects kept in a shared Character
 * object. A card dropped on the hero raises a stat, is destroyed, and is counted by HeroManager;
 * once the count reaches the living heroes, the card phase shuts and the attacks are scheduled.
 * CombatSystem then calls AttackHero for each target, and ResetHeroMerge makes the hero ready for
 * another card. The enemies' answer arrives through TakeDamageHero, after which HeroManager checks
 * for death. InitializeHero must run before the rest, since it copies the stats from heroData and
 * records the body's facing.
 */
using System.Globalization;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Animations;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Characters;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Heroes;

/// <summary>
/// One party member: shows its stats, takes card bonuses (one hero type per kind shares half with the
/// others), strikes enemies with a short animation and absorbs hits with armour before health.
/// </summary>
public sealed class Hero : Component
{
    public const string CardDamage = "Damage";
    public const string CardArmor = "Armor";
    public const string CardHealth = "Health";
    public const string UnknownCardMessage = "Incorrect intelligence level.";
    public const float AttackTurnDuration = 0.2f;
    public const float TintClearDelay = 0.1f;
    public const float TintClearDuration = 0.1f;

    /// <summary>The stats, their display, the hit flash and the jump, as an enemy has them.</summary>
    public readonly Character character = new();
    /// <summary>
    /// Filled on the first hit and kept, so that later hits don't allocate a new delegate.
    /// </summary>
    private Action<int>? _showDamage;

    // Data
    public HeroData heroData = null!;
    public HeroType heroType;

    // Manager
    public CombatSystem combatSystem = null!;
    /// <summary>
    /// Passed to CombatSystem.HandleHeroAttacks, which reads 0 as the Paladin, 1 as the Ranger and
    /// anything else as the Mage. It must agree with the HeroManager slot this hero fills, or
    /// another hero would strike in its place.
    /// </summary>
    public int idHero;
    public HeroManager heroManager = null!;
    public int baseHP { get => character.baseHP; set => character.baseHP = value; }
    public int baseArmor { get => character.baseArmor; set => character.baseArmor = value; }
    /// <summary>
    /// Doubles as the damage of the current turn: card bonuses are added straight to it, and the
    /// authored value is restored from heroData.
    /// </summary>
    public int baseDMG { get => character.baseDMG; set => character.baseDMG = value; }
    public int currentHP { get => character.currentHP; set => character.currentHP = value; }
    public int currentArmor { get => character.currentArmor; set => character.currentArmor = value; }

    // UI
    public Slider? heroHealthSlider { get => character.healthSlider; set => character.healthSlider = value; }
    public TextLabel heroDMGText { get => character.damageLabel; set => character.damageLabel = value; }
    public TextLabel heroArmorText { get => character.armorLabel; set => character.armorLabel = value; }

    // FX
    public ParticleEffect cardCollisionFxHealth = null!;
    public ParticleEffect cardCollisionFxArmor = null!;
    public ParticleEffect cardCollisionFxDamage = null!;
    public Prefab deathFXPrefab = null!;

    // Animation
    public SpriteRenderer spriteRenderer { get => character.spriteRenderer!; set => character.spriteRenderer = value; }
    public Transform body { get => character.body!; set => character.body = value; }
    public GameObject skin_Idel = null!;
    public GameObject skin_Attack = null!;
    public AnimationSinScale animationSinScale = null!;

    // Animation Bonus TXT
    public TextLabel bonusText = null!;
    public MoveAndFade moveAndFade = null!;

    // Animation Bonus Icon
    public Sprite spriteArmor = null!;
    public Sprite spriteDamage = null!;
    public Sprite spriteHealth = null!;
    public SpriteRenderer spriteRendererIcon = null!;

    // Animation Damage TXT
    public TextLabel damageText = null!;
    public MoveAndFadeDamage moveFadeDamage = null!;
    public ParticleEffect hitEnemyFx = null!;

    // Merger Icon
    public Sprite spriteArmorMerger = null!;
    public Sprite spriteDamageMerger = null!;
    public Sprite spriteHealthMerger = null!;
    public SpriteRenderer spriteRendIconMerger = null!;
    public TextLabel mergerText = null!;
    public GameObject circleMerge = null!;
    /// <summary>
    /// True while this hero has not taken a card since its last reset. HeroManager also reads it to
    /// choose which circles to light during a drag.
    /// </summary>
    public bool activeMerger = true;
    public BoxCollider colliderHero = null!;

    // Color Text Card
    public Color healthColor = Color.White;
    public Color armorColor = Color.White;
    public Color damageColor = Color.White;
    /// <summary>
    /// The body's turn about Y in degrees, read at initialisation. The attack rotation sets all
    /// three angles, so it passes this one back in to keep the hero facing the same way.
    /// </summary>
    public float _localY;
    public bool heroDeath;

    protected override void Start()
    {
        GlobalEventManager.OnStopMoveHero.AddListener(StopMovement);
        GlobalEventManager.OnNextLevel.AddListener(RestartMovement);
        InitializeHero();
    }

    public void InitializeHero()
    {
        heroType = heroData.typeHero;
        character.SetStats(heroData.baseHPHero, heroData.baseArmorHero, heroData.baseDMGHero);
        _localY = body.localEulerAngles.Y;
        UpdateHeroUI();
        ResetHeroMerge();
    }

    /// <summary>
    /// Runs as soon as this hero's attack has been started or cancelled, so it can come before the
    /// enemies answer. Readiness alone therefore doesn't admit a card; the card phase must be open
    /// too.
    /// </summary>
    public void ResetHeroMerge()
    {
        activeMerger = true;
        circleMerge.SetActive(false);
        spriteRendIconMerger.sprite = null;
        mergerText.text = " ";
        colliderHero.enabled = true;
        // Clears a hit tint left over from the enemies' answer.
        spriteRenderer.TweenColor(Color.White, TintClearDuration, Ease.OutBack).SetDelay(TintClearDelay);
    }

    private void StopMovement() => animationSinScale.StopAnimation();

    public void RestartMovement()
    {
        animationSinScale.StartAnimation();
        ResetStats();
    }

    /// <summary>
    /// Drops the bonuses in damage and armour as the next level begins. Health is left alone, so
    /// wounds carry over.
    /// </summary>
    public void ResetStats()
    {
        baseDMG = heroData.baseDMGHero;
        heroDMGText.text = Decimal(baseDMG);
        currentArmor = baseArmor;
        UpdateHeroUI();
    }

    /// <summary>
    /// Called on all three heroes once the last living one has attacked and enemies remain. Only
    /// damage goes back to its base; armour gained from cards stays.
    /// </summary>
    public void ResetDamageHero()
    {
        baseDMG = heroData.baseDMGHero;
        UpdateHeroUI();
    }

    public void ApplyHealthBonus(int amount)
    {
        // Capped at the base: 8 of 10 health plus 5 gives 10. The floating text still shows the
        // full amount, here +5.
        currentHP = Math.Min(currentHP + amount, baseHP);
        UpdateHeroUI();
        if (heroType == HeroType.Ranger) MoveBonusTextPlus("Healer", healthColor);
        else MoveBonusText(amount, healthColor, spriteHealth);
    }

    public void ApplyArmorBonus(int amount)
    {
        // Unlike health, armour has no upper limit and may rise above its base.
        currentArmor += amount;
        UpdateHeroUI();
        if (heroType == HeroType.Paladin) MoveBonusTextPlus("Sentinel", armorColor);
        else MoveBonusText(amount, armorColor, spriteArmor);
    }

    public void ApplyDamageBonus(int amount)
    {
        baseDMG += amount;
        UpdateHeroUI();
        if (heroType == HeroType.Mage) MoveBonusTextPlus("Buffer", damageColor);
        else MoveBonusText(amount, damageColor, spriteDamage);
    }

    /// <summary>A card released over this hero: the hero gains the card's current value and takes no further card this turn.</summary>
    /// <returns>
    /// False, leaving the card untouched, outside the card phase or once this hero has its card for the
    /// turn; the card then goes back as one dropped on nothing does.
    /// </returns>
    public bool HeroheroContactCard(CardUI cardUI)
    {
        // Must come before any change, because a refusal has to leave both card and hero as they
        // were.
        if (!combatSystem.cardPhaseOpen || !activeMerger) return false;
        var card = cardUI.card!;
        int value = cardUI.cardValueMerger;
        FightMoments.Of(scene).CardTaking(this);
        switch (card.cardName)
        {
            case CardDamage:
                ApplyDamageBonus(value);
                ShowMerger(spriteDamageMerger, value);
                // The hero itself gains the merged value, but the others' share is worked out from
                // the card's own cardValue. Each gets half, rounded down: a cardValue of 5 gives 2
                // to each other hero whose object is active.
                if (heroType == HeroType.Mage) heroManager.ApplyDamageBonusToOthers(card.cardValue);
                cardCollisionFxDamage.Play();
                break;
            case CardArmor:
                ApplyArmorBonus(value);
                ShowMerger(spriteArmorMerger, value);
                if (heroType == HeroType.Paladin) heroManager.ApplyArmorBonusToOthers(card.cardValue);
                cardCollisionFxArmor.Play();
                break;
            case CardHealth:
                ApplyHealthBonus(value);
                ShowMerger(spriteHealthMerger, value);
                if (heroType == HeroType.Ranger) heroManager.ApplyHealthBonusToOthers(card.cardValue);
                cardCollisionFxHealth.Play();
                break;
            default:
                // An unknown name gives no bonus, yet the card is still used up and counted below,
                // so the turn can go on.
                scene.log.Info(UnknownCardMessage);
                break;
        }
        FightMoments.Of(scene).CardTaken(this, card.cardName, value);
        // Sent before the card is destroyed, so listeners receive an object that still exists.
        GlobalEventManager.SendHeroCard(cardUI.gameObject);
        activeMerger = false;
        colliderHero.enabled = false;
        Destroy(cardUI.gameObject);
        heroManager.OnActiveCircleMerge();
        // Comes last because it may shut the card phase, schedule the attacks and clear the
        // remaining cards; by then this hero must already be marked as served.
        heroManager.HeroAttacks();
        return true;
    }

    private void ShowMerger(Sprite icon, int value)
    {
        spriteRendIconMerger.sprite = icon;
        mergerText.text = Decimal(value);
    }

    /// <summary>
    /// Called once per target, so a Ranger or Mage may run it several times in one attack, dealing
    /// the full baseDMG each time. The caller removes an enemy whose health has run out.
    /// </summary>
    public void AttackHero(Enemy target)
    {
        scene.sound.Play(heroType switch { HeroType.Paladin => Sfx.PaladinAttack, HeroType.Ranger => Sfx.RangerAttack, _ => Sfx.MageAttack });
        if (heroType == HeroType.Mage)
        {
            AttackAnimationRotate(-10f);
            AttackJumpAnimation(0.2f);
        }
        else AttackAnimationRotate(50f);
        skin_Idel.SetActive(false);
        skin_Attack.SetActive(true);
        // Read before the blow, so that the differences afterwards report what was really lost
        // from armour and from health, not the damage offered.
        int armour = target.currentArmor, health = target.currentHP;
        target.TakeDamageEnemy(baseDMG);
        FightMoments.Of(scene).Struck(this, target, armour - target.currentArmor, health - target.currentHP);
        UpdateHeroUI();
    }

    private void AttackAnimationRotate(float value)
    {
        // Tilts the body and brings it back, 0.2 seconds each way, with the idle skin returning on
        // completion.
        body.TweenLocalRotation(new Vector3(0, _localY, value), AttackTurnDuration, ease: Ease.OutSine)
            .Then(body.TweenLocalRotation(new Vector3(0, _localY, 0), AttackTurnDuration))
            .OnComplete(() =>
            {
                skin_Idel.SetActive(true);
                skin_Attack.SetActive(false);
            });
    }

    public void AttackJumpAnimation(float value) => character.Jump(value);

    /// <summary>Armour first; the damage text shows at once, each portion over the last.</summary>
    public void TakeDamageHero(int damage)
    {
        // When the character reports that the hit did not count, no sound, effect or flash
        // follows.
        if (!character.TakeDamage(damage, _showDamage ??= MoveDamageText)) return;
        UpdateHeroUI();
        hitEnemyFx.Play();
        scene.sound.Play(Sfx.Hit);
        TakeDamageAnimation();
    }

    /// <summary>
    /// Only marks the death and plays its effects; HeroManager.CheckHeroDeath calls it once health
    /// and armour are both gone, then switches the object off.
    /// </summary>
    public void AnimationKillHero()
    {
        heroDeath = true;
        scene.sound.Play(Sfx.Death);
        character.Burst(this, deathFXPrefab);
    }

    private void UpdateHeroUI() => character.UpdateUI();

    private void MoveBonusText(int value, Color color, Sprite sprite)
    {
        bonusText.color = color;
        bonusText.text = "+" + Decimal(value);
        // Set before the restart, which kills a running icon fade: a second bonus within the fade shows its
        // number alone, the icon cleared by that fade's end.
        spriteRendererIcon.sprite = sprite;
        moveAndFade.RestartAnimation();
    }

    /// <summary>
    /// Used when the hero's type matches the card's kind: a word stands in for the number, and the
    /// icon sprite is not set.
    /// </summary>
    private void MoveBonusTextPlus(string text, Color color)
    {
        bonusText.color = color;
        bonusText.text = text;
        moveAndFade.RestartAnimation();
    }

    private void MoveDamageText(int value)
    {
        damageText.text = "-" + Decimal(value);
        moveFadeDamage.RestartAnimation();
    }

    private void TakeDamageAnimation() => character.Flash();

    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever the player's system
    /// language.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
