namespace Deckmarch.Game.Heroes;

/// <summary>A hero's base stats, authored and shared read-only.</summary>
public sealed class HeroData
{
    public HeroType typeHero;
    public int baseHPHero;
    public int baseArmorHero;
    public int baseDMGHero;
}
