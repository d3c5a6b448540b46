using System.Globalization;
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Characters;

/// <summary>
/// What a hero and an enemy do alike: their stats and the bar and labels that show them, hits taken with
/// armour first, the red hit flash, the body's jump and the death burst. Each owns one and keeps its own
/// names for these; what they do differently stays with them.
/// </summary>
public sealed class Character
{
    public const float FlashDuration = 0.5f;
    public const float FlashBackDuration = 0.1f;
    public const float JumpDuration = 0.1f;
    public const float DeathEffectLifetime = 1f;

    public int baseHP;
    public int baseArmor;
    public int baseDMG;
    public int currentHP;
    public int currentArmor;

    public Slider? healthSlider;
    public TextLabel damageLabel = null!;
    public TextLabel armorLabel = null!;
    public SpriteRenderer? spriteRenderer;
    public Transform? body;

    /// <summary>Full stats from the data; the bar's maximum follows the health.</summary>
    public void SetStats(int hp, int armor, int damage)
    {
        baseHP = hp;
        currentHP = hp;
        baseArmor = armor;
        currentArmor = armor;
        baseDMG = damage;
        if (healthSlider != null)
        {
            healthSlider.maxValue = baseHP;
            healthSlider.value = currentHP;
        }
    }

    public void UpdateUI()
    {
        healthSlider!.value = currentHP;
        damageLabel.text = Decimal(baseDMG);
        armorLabel.text = Decimal(currentArmor);
    }

    /// <summary>
    /// Armour takes the hit first and health the excess; each portion is shown as it is taken: the whole hit
    /// while armour stands, then the excess once it breaks. Neither stat goes below 0.
    /// </summary>
    /// <returns>False for a hit of 0 or less, which changes and shows nothing.</returns>
    public bool TakeDamage(int damage, Action<int> showPortion)
    {
        if (damage <= 0) return false;
        if (currentArmor >= 1)
        {
            currentArmor -= damage;
            showPortion(damage);
            if (currentArmor >= 0) return true;
            damage = -currentArmor;
            currentArmor = 0;
        }
        currentHP -= damage;
        showPortion(damage);
        if (currentHP < 0) currentHP = 0;
        return true;
    }

    /// <summary>Reddens over half a second, then back to white.</summary>
    public void Flash()
    {
        if (spriteRenderer == null) return;
        spriteRenderer.TweenColor(Color.Red, FlashDuration, Ease.InBack)
            .Then(spriteRenderer.TweenColor(Color.White, FlashBackDuration, Ease.OutBack));
    }

    /// <summary>The body's local height out by <paramref name="height"/> and back.</summary>
    public void Jump(float height)
    {
        if (body == null) return;
        var b = body;
        float startY = b.localPosition.Y;
        b.TweenLocalPositionY(startY + height, JumpDuration, Ease.OutQuad)
            .Then(() => b.TweenLocalPositionY(startY, JumpDuration, Ease.InQuad));
    }

    /// <summary>The death effect where the owner stands, gone a second later; the body's and sprite's tweens stop where they are.</summary>
    public void Burst(Component owner, Prefab deathEffect)
    {
        var fx = owner.Instantiate(deathEffect, owner.transform.position, Quaternion.Identity);
        Component.Destroy(fx, DeathEffectLifetime);
        if (body != null) owner.scene.tweens.Kill(body);
        if (spriteRenderer != null) owner.scene.tweens.Kill(spriteRenderer);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
