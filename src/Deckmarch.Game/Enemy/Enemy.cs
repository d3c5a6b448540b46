/*
 * Gives an enemy its stats, attack and hit reactions, with the numbers themselves held in a
 * Character. A kind's Start records the body's resting yaw, then loads the stats through
 * InitializeStats. AttackEnemy settles the damage before any missile or lunge starts, so the
 * animation never decides the result. TakeDamageEnemy changes the stats at once and starts a
 * routine for each portion to show it later. WaveManager sorts the enemy again as it changes
 * place, and the kill burst is played just before the object is destroyed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Characters;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes.Weapon;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Enemies;

/// <summary>
/// One enemy on the field: its stats and their display, hits taken with armour first (the display
/// catches up 0.3 s later), and its attack: the hero is hurt at once, then the body lunges at it.
/// </summary>
public abstract class Enemy : Component
{
    /// <summary>
    /// Added to the hero's height to get the lunge's goal: a hero at Y 2 gives a goal of 3.5.
    /// </summary>
    public const float PunchLunge = 1.5f;
    public const float RangedLunge = 2.5f;
    /// <summary>
    /// One way only; out and back take 0.46 s.
    /// </summary>
    public const float LungeDuration = 0.23f;
    /// <summary>
    /// Used by both the number's pause and the tilt's delay, so they start together. It must stay
    /// below EnemyManager.RemoveDelay (0.6 s), or a dying enemy would be gone before its last hit
    /// shows.
    /// </summary>
    public const float DamageDisplayDelay = 0.3f;
    public const float TiltDegrees = 10f;
    public const float TiltDuration = 0.1f;
    public const float UprightDuration = 0.05f;
    public const float DipDepth = 0.5f;

    /// <summary>The stats, their display, the hit flash and the jump, as a hero has them.</summary>
    public readonly Character character = new();
    /// <summary>
    /// Made on the first hit and kept, so later hits reuse one delegate instead of allocating
    /// another.
    /// </summary>
    private Action<int>? _startDamageDisplay;

    // Data
    public int baseHP { get => character.baseHP; set => character.baseHP = value; }
    public int baseArmor { get => character.baseArmor; set => character.baseArmor = value; }
    public int baseDMG { get => character.baseDMG; set => character.baseDMG = value; }
    public int currentHP { get => character.currentHP; set => character.currentHP = value; }
    public int currentArmor { get => character.currentArmor; set => character.currentArmor = value; }
    public EnemyType enemyType;

    // FX
    internal ParticleEffect? psAttackEnemy;
    internal Prefab deathFXPrefab = null!;

    // UI
    /// <summary>The bar and the stats row together; under the feet, except while the enemy waits in the back row.</summary>
    public Transform? stats;
    public Slider healthSlider { get => character.healthSlider!; set => character.healthSlider = value; }
    public TextLabel enemyDMGText { get => character.damageLabel; set => character.damageLabel = value; }
    public TextLabel enemyArmorText { get => character.armorLabel; set => character.armorLabel = value; }

    // Animation Damage TXT
    internal TextLabel damageText = null!;
    internal MoveAndFadeEnemy moveFadeDamage = null!;
    internal ParticleEffect hitHeroFx = null!;

    // Animation
    internal SpriteRenderer spriteRendererShadow = null!;
    internal SpriteRenderer? spriteRenderer { get => character.spriteRenderer; set => character.spriteRenderer = value; }
    public Transform? body { get => character.body; set => character.body = value; }

    // Weapon
    internal Prefab? weaponPrefabEnemy;
    internal Prefab? knifePrefabEnemy;
    internal Transform spawnPointEnemy = null!;

    /// <summary>
    /// The body's yaw at rest, kept through the tilt so that a turned enemy does not swing round
    /// when hit.
    /// </summary>
    private float _localY;

    /// <summary>
    /// A kind that overrides this must call it, or the yaw stays 0.
    /// </summary>
    protected override void Start() => _localY = body?.localEulerAngles.Y ?? 0f;

    /// <summary>The kinds' start-up: stats from their data, once; every wave creates fresh enemies.</summary>
    protected void InitializeStats(EnemyData data)
    {
        // The stats must be set before the UI refresh below, which displays them.
        character.SetStats(data.baseHPEnemy, data.baseArmorEnemy, data.baseDMGEnemy);
        SortingCharacterEnemy();
        UpdateEnemyUI();
    }

    public void AttackEnemy(Hero targetHero)
    {
        scene.sound.Play(enemyType switch { EnemyType.Punch => Sfx.PunchAttack, EnemyType.Knife => Sfx.KnifeAttack, _ => Sfx.ArrowFireballAttack });
        // Read before the hit, so the differences report what was really lost: armour 3 to 0 and
        // health 10 to 8 give 3 and 2.
        int armour = targetHero.currentArmor, health = targetHero.currentHP;
        targetHero.TakeDamageHero(baseDMG);
        FightMoments.Of(scene).Struck(this, targetHero, armour - targetHero.currentArmor, health - targetHero.currentHP);
        switch (enemyType)
        {
            case EnemyType.Punch:
                AttackDashEnemy(PunchLunge, body, targetHero.body, targetHero);
                break;
            case EnemyType.Knife:
                ThrowKnifeEnemy(targetHero.transform.position);
                AttackDashEnemy(RangedLunge, body, targetHero.body, targetHero);
                break;
            case EnemyType.ArrowFireball:
                ShootArrowEnemy(targetHero.transform.position);
                AttackDashEnemy(RangedLunge, body, targetHero.body, targetHero);
                break;
        }
    }

    private void AttackDashEnemy(float value, Transform? transformEnemy, Transform? heroTransform, Hero hero)
    {
        // Without a body on either side only the lunge is skipped; the damage has already been
        // dealt.
        if (transformEnemy == null || heroTransform == null) return;
        // The way back ends at this world position, not at the root, so the root must not move
        // during a lunge.
        var start = transformEnemy.position;
        var aim = heroTransform.position;
        var t = transformEnemy;
        // Only X and Y follow the hero; Z stays the body's own. The return starts once the way out
        // has ended.
        t.TweenPosition(new Vector3(aim.X, aim.Y + value, t.position.Z), LungeDuration, Ease.InOutQuad)
            .Then(() => t.TweenPosition(new Vector3(start.X, start.Y, t.position.Z), LungeDuration, Ease.OutQuad));
    }

    public void ThrowKnifeEnemy(Vector3 target)
    {
        // The knife gets a position rather than the hero, so it aims at where the hero stood when
        // thrown.
        var knife = Instantiate(knifePrefabEnemy!, spawnPointEnemy.position, Quaternion.Identity);
        knife.GetComponent<ThrowingKnife>()!.SetTarget(target);
    }

    private void ShootArrowEnemy(Vector3 target)
    {
        var arrow = Instantiate(weaponPrefabEnemy!, spawnPointEnemy.position, Quaternion.Identity);
        arrow.GetComponent<Arrow>()!.SetTarget(target);
    }

    /// <summary>Armour first; the stats change at once, and each portion shows in its own routine after a pause.</summary>
    public void TakeDamageEnemy(int damage) =>
        character.TakeDamage(damage, _startDamageDisplay ??= portion => StartCoroutine(DamageEnemyAfterDelay(portion)));

    /// <summary>
    /// Runs once per portion. The flash comes before the pause; the number, effect, sound and
    /// refreshed bar come after it.
    /// </summary>
    private IEnumerator DamageEnemyAfterDelay(int damage)
    {
        TakeDamageAnimationColor(damage);
        TakeDamageAnimationRotate();
        yield return new WaitForSeconds(DamageDisplayDelay);
        MoveDamageText(damage);
        hitHeroFx.Play();
        scene.sound.Play(Sfx.Hit);
        UpdateEnemyUI();
    }

    private void MoveDamageText(int value)
    {
        damageText.text = "-" + value.ToString(CultureInfo.InvariantCulture);
        moveFadeDamage.RestartAnimation();
    }

    private void TakeDamageAnimationColor(int value) => character.Flash();

    // Tips over as the number appears, then straight back up.
    private void TakeDamageAnimationRotate()
    {
        if (body == null) return;
        // Counted from the hit, the tilt runs from 0.3 to 0.4 s and the body is upright again at
        // 0.45 s.
        body.TweenLocalRotation(new Vector3(0, _localY, TiltDegrees), TiltDuration, ease: Ease.OutSine).SetDelay(DamageDisplayDelay)
            .Then(body.TweenLocalRotation(new Vector3(0, _localY, 0), UprightDuration, ease: Ease.InSine));
    }

    /// <summary>
    /// Plays only the sound and the burst; the caller destroys the object and updates the roster.
    /// </summary>
    public void AnimationKillEnemy()
    {
        scene.sound.Play(Sfx.Death);
        character.Burst(this, deathFXPrefab);
    }

    public void AttackJumpAnimation() => character.Jump(-DipDepth);

    public void UpdateEnemyUI() => character.UpdateUI();

    public void SortingCharacterEnemy()
    {
        // The order comes from where the root stands now, so call this again after moving the
        // enemy. Body and shadow share it.
        int order = SortingOrderTransform.GetSortingOrder(transform);
        if (spriteRenderer != null) spriteRenderer.sortingOrder = order;
        spriteRendererShadow.sortingOrder = order;
    }
}
