using Deckmarch.Engine;

namespace Deckmarch.Game.Characters;

/// <summary>
/// The fight's moments that no event channel carries, told to whoever reports them (the turn log, the
/// simulator's counts): a blow with what armour and health took, a card a hero took, and the bonus points a
/// hero's card shared with the others. Heroes and enemies raise them where the
/// moment happens; nothing here changes what happens. One per scene, so games in one process never mix.
/// </summary>
public sealed class FightMoments
{
    private readonly Scene _scene;

    private FightMoments(Scene scene) => _scene = scene;

    public static FightMoments Of(Scene scene) => scene.Local(static s => new FightMoments(s));

    /// <summary>Attacker, target, the armour and the health the blow took.</summary>
    public Action<Component, Component, int, int>? struck;

    /// <summary>A hero is about to take a card: nothing of its bonus is applied yet.</summary>
    public Action<Component>? cardTaking;

    /// <summary>The hero who took a card, the card's name and the value it gave, once its bonus is applied.</summary>
    public Action<Component, string, int>? cardTaken;

    /// <summary>The hero whose card shared its bonus, and the points the others got in all.</summary>
    public Action<Component, int>? shared;

    public void Shared(Component from, int points)
    {
        try { shared?.Invoke(from, points); }
        catch (Exception ex) when (_scene.Isolate(ex, "a share's listener")) { }
    }

    public void Struck(Component attacker, Component target, int armourTaken, int healthTaken)
    {
        try { struck?.Invoke(attacker, target, armourTaken, healthTaken); }
        catch (Exception ex) when (_scene.Isolate(ex, "a blow's listener")) { }
    }

    public void CardTaking(Component hero)
    {
        try { cardTaking?.Invoke(hero); }
        catch (Exception ex) when (_scene.Isolate(ex, "a card's listener")) { }
    }

    public void CardTaken(Component hero, string cardName, int value)
    {
        try { cardTaken?.Invoke(hero, cardName, value); }
        catch (Exception ex) when (_scene.Isolate(ex, "a card's listener")) { }
    }
}
