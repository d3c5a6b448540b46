using Deckmarch.Engine;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Tutorial;

/// <summary>
/// A hint that asks for cards only while heroes can take them: passed over outside the card phase, and
/// hidden the moment the phase closes (every hero has had its card), so it never asks for what is done.
/// </summary>
public sealed class CardPhaseHint : Component, IHintCondition
{
    public CombatSystem combatSystem = null!;

    public bool CanShow() => combatSystem.cardPhaseOpen;

    protected override void Update()
    {
        if (!combatSystem.cardPhaseOpen) gameObject.SetActive(false);
    }
}
