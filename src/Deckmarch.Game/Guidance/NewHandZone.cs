using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Guidance;

/// <summary>
/// The place of the "New hand" button while the button is hidden: a press there does nothing but say
/// when a new hand will be possible. It takes presses only while the button is away, and is no drop target.
/// </summary>
public sealed class NewHandZone : Component, IPointerDownHandler
{
    public const string AfterLandingText = "New hand comes once the cards have landed";
    public const string SpentText = "New hand comes again next turn";
    public const string NextTurnText = "New hand comes next turn";

    public GameObject button = null!;
    public BoxCollider zone = null!;
    public RefusalLine refusalLine = null!;
    public CombatSystem combatSystem = null!;
    public CardController cardController = null!;

    protected override void Update()
    {
        bool hidden = !button.activeInHierarchy;
        if (zone.enabled != hidden) zone.enabled = hidden;
    }

    public void OnPointerDown()
    {
        if (button.activeInHierarchy) return;
        SayWhenPossible();
    }

    /// <summary>The answer to a press here, or to N, while the button is hidden.</summary>
    public void SayWhenPossible() => refusalLine.Show(WhenPossible());

    /// <summary>When the button will show again, from what keeps it hidden now.</summary>
    public string WhenPossible()
    {
        if (!combatSystem.cardPhaseOpen) return NextTurnText;
        // The tap gate closed in the card phase: a swap or the button itself has spent the turn's one new hand.
        if (cardController.isMoving || cardController.handLocked) return SpentText;
        return AfterLandingText;
    }
}
