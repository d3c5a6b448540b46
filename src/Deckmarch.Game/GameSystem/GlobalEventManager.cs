using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>The game's static notification hub: components listen at start-up, senders fire through the Send operations.</summary>
public sealed class GlobalEventManager : Component
{
    public static readonly EventChannel OnCoinsUpdated = new(nameof(OnCoinsUpdated));
    public static readonly EventChannel OnCrystalsUpdated = new(nameof(OnCrystalsUpdated));
    public static readonly EventChannel OnGameStart = new(nameof(OnGameStart));
    public static readonly EventChannel OnStopMoveHero = new(nameof(OnStopMoveHero));
    public static readonly EventChannel OnNextLevel = new(nameof(OnNextLevel));
    public static readonly EventChannel OnRestartLevel = new(nameof(OnRestartLevel));
    public static readonly EventChannel OnSelectCard = new(nameof(OnSelectCard));
    public static readonly EventChannel OnMergerCard = new(nameof(OnMergerCard));
    public static readonly EventChannel OnHeroCard = new(nameof(OnHeroCard));
    public static readonly EventChannel OnDragCard = new(nameof(OnDragCard));
    public static readonly EventChannel OnUpCard = new(nameof(OnUpCard));

    public static readonly EventChannel[] AllChannels =
    [
        OnCoinsUpdated, OnCrystalsUpdated, OnGameStart, OnStopMoveHero, OnNextLevel, OnRestartLevel,
        OnSelectCard, OnMergerCard, OnHeroCard, OnDragCard, OnUpCard,
    ];

    public static void SendCoinsUpdated() => OnCoinsUpdated.Invoke();
    public static void SendCrystalsUpdated() => OnCrystalsUpdated.Invoke();
    public static void SendGameStart() => OnGameStart.Invoke();
    public static void SendStopMoveHero() => OnStopMoveHero.Invoke();
    public static void SendNextLevel() => OnNextLevel.Invoke();
    public static void SendRestartLevel() => OnRestartLevel.Invoke();
    public static void SendSelectCard(GameObject value, GameObject valueShadow) => OnSelectCard.Invoke(value, valueShadow);
    public static void SendMergerCard(GameObject value) => OnMergerCard.Invoke(value);
    public static void SendHeroCard(GameObject value) => OnHeroCard.Invoke(value);
    public static void SendDragCard() => OnDragCard.Invoke();
    public static void SendUpCard() => OnUpCard.Invoke();

    /// <summary>
    /// The hub is static, so a process that builds a second scene (tests, simulations) starts it with
    /// empty channels; within one scene's life nothing is ever removed. A listener that throws is isolated
    /// by the given scene's rules (logged once and skipped in the shipped game); without a scene it escapes.
    /// </summary>
    public static void ClearForNewScene(Scene? scene = null)
    {
        foreach (var c in AllChannels) c.Clear(scene);
    }
}
