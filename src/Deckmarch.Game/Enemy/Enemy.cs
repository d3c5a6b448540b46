using System.Collections;
using System.Globalization;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Heroes.Weapon;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Enemies;

/// <summary>
/// One enemy on the field: its stats and their display, hits taken with armour first (the display
/// catches up 0.3 s later), and its attack: the hero is hurt at once, then the body lunges at it.
/// </summary>
public abstract class Enemy : Component
{
    public const float PunchLunge = 1.5f;
    public const float RangedLunge = 2.5f;
    public const float LungeDuration = 0.23f;
    public const float DamageDisplayDelay = 0.3f;

    // Data
    public int baseHP;
    public int baseArmor;
    public int baseDMG;
    public int currentHP;
    public int currentArmor;
    public EnemyType enemyType;

    // FX
    internal ParticleEffect? psAttackEnemy;
    internal Prefab deathFXPrefab = null!;

    // UI
    /// <summary>The bar and the stats row together; under the feet, except while the enemy waits in the back row.</summary>
    public Transform? stats;
    public Slider healthSlider = null!;
    public TextLabel enemyDMGText = null!;
    public TextLabel enemyArmorText = null!;

    // Animation Damage TXT
    internal TextLabel damageText = null!;
    internal MoveAndFadeEnemy moveFadeDamage = null!;
    internal ParticleEffect hitHeroFx = null!;

    // Animation
    internal SpriteRenderer spriteRendererShadow = null!;
    internal SpriteRenderer? spriteRenderer;
    public Transform? body;

    // Weapon
    internal Prefab? weaponPrefabEnemy;
    internal Prefab? knifePrefabEnemy;
    internal Transform spawnPointEnemy = null!;

    private float _localY;

    protected override void Start() => _localY = body?.localEulerAngles.Y ?? 0f;

    /// <summary>The kinds' start-up: stats from their data, once; every wave creates fresh enemies.</summary>
    protected void InitializeStats(EnemyData data)
    {
        baseHP = data.baseHPEnemy;
        currentHP = data.baseHPEnemy;
        baseArmor = data.baseArmorEnemy;
        baseDMG = data.baseDMGEnemy;
        currentArmor = data.baseArmorEnemy;
        if (healthSlider != null)
        {
            healthSlider.maxValue = baseHP;
            healthSlider.value = currentHP;
        }
        SortingCharacterEnemy();
        UpdateEnemyUI();
    }

    public void AttackEnemy(Hero targetHero)
    {
        scene.sound.Play(enemyType switch { EnemyType.Punch => Sfx.PunchAttack, EnemyType.Knife => Sfx.KnifeAttack, _ => Sfx.ArrowFireballAttack });
        targetHero.TakeDamageHero(baseDMG);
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
        if (transformEnemy == null || heroTransform == null) return;
        var start = transformEnemy.position;
        var aim = heroTransform.position;
        var t = transformEnemy;
        t.TweenPosition(new Vector3(aim.X, aim.Y + value, t.position.Z), LungeDuration).SetEase(Ease.InOutQuad)
            .OnComplete(() => t.TweenPosition(new Vector3(start.X, start.Y, t.position.Z), LungeDuration).SetEase(Ease.OutQuad));
    }

    public void ThrowKnifeEnemy(Vector3 target)
    {
        var knife = Instantiate(knifePrefabEnemy!, spawnPointEnemy.position, Quaternion.Identity);
        knife.GetComponent<ThrowingKnife>()!.SetTarget(target);
    }

    private void ShootArrowEnemy(Vector3 target)
    {
        var arrow = Instantiate(weaponPrefabEnemy!, spawnPointEnemy.position, Quaternion.Identity);
        arrow.GetComponent<Arrow>()!.SetTarget(target);
    }

    public void TakeDamageEnemy(int damage)
    {
        if (damage <= 0) return;
        if (currentArmor >= 1)
        {
            currentArmor -= damage;
            StartCoroutine(DamageEnemyAfterDelay(damage));
            if (currentArmor >= 0) return;
            damage = -currentArmor;
            currentArmor = 0;
        }
        currentHP -= damage;
        StartCoroutine(DamageEnemyAfterDelay(damage));
        if (currentHP < 0) currentHP = 0;
    }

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

    private void TakeDamageAnimationColor(int value)
    {
        if (spriteRenderer == null) return;
        spriteRenderer.TweenColor(Color.Red, 0.5f).SetEase(Ease.InBack);
        spriteRenderer.TweenColor(Color.White, 0.1f).SetEase(Ease.OutBack).SetDelay(0.5f);
    }

    private void TakeDamageAnimationRotate()
    {
        if (body == null) return;
        body.TweenLocalRotation(new Vector3(0, _localY, 10), 0.1f).SetEase(Ease.OutSine).SetDelay(0.3f);
        body.TweenLocalRotation(new Vector3(0, _localY, 0), 0.05f).SetEase(Ease.InSine).SetDelay(0.4f);
    }

    public void AnimationKillEnemy()
    {
        scene.sound.Play(Sfx.Death);
        var fx = Instantiate(deathFXPrefab, transform.position, Quaternion.Identity);
        Destroy(fx, 1f);
        if (body != null) scene.tweens.Kill(body);
        if (spriteRenderer != null) scene.tweens.Kill(spriteRenderer);
    }

    public void AttackJumpAnimation()
    {
        if (body == null) return;
        var b = body;
        float startY = b.localPosition.Y;
        b.TweenLocalPositionY(startY - 0.5f, 0.1f).SetEase(Ease.OutQuad)
            .OnComplete(() => b.TweenLocalPositionY(startY, 0.1f).SetEase(Ease.InQuad));
    }

    public void UpdateEnemyUI()
    {
        healthSlider.value = currentHP;
        enemyDMGText.text = baseDMG.ToString(CultureInfo.InvariantCulture);
        enemyArmorText.text = currentArmor.ToString(CultureInfo.InvariantCulture);
    }

    public void SortingCharacterEnemy()
    {
        int order = SortingOrderTransform.GetSortingOrder(transform);
        if (spriteRenderer != null) spriteRenderer.sortingOrder = order;
        spriteRendererShadow.sortingOrder = order;
    }
}
