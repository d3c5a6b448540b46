using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>
/// The game's notification hub: components listen at start-up, senders fire through the static Send
/// operations. The static face reaches the channels of the scene entered on this thread, so games in one
/// process never hear each other; outside every scene it throws rather than guess a game.
/// </summary>
public sealed class GlobalEventManager : Component
{
    public readonly EventChannel onCoinsUpdated;
    public readonly EventChannel onCrystalsUpdated;
    public readonly EventChannel onGameStart;
    public readonly EventChannel onStopMoveHero;
    public readonly EventChannel onNextLevel;
    public readonly EventChannel onRestartLevel;
    public readonly EventChannel onSelectCard;
    public readonly EventChannel onMergerCard;
    public readonly EventChannel onHeroCard;
    public readonly EventChannel onDragCard;
    public readonly EventChannel onUpCard;

    /// <summary>This scene's channels, in the hub's order.</summary>
    public readonly EventChannel[] allChannels;

    private GlobalEventManager(Scene scene)
    {
        allChannels =
        [
            onCoinsUpdated = new(nameof(OnCoinsUpdated), scene),
            onCrystalsUpdated = new(nameof(OnCrystalsUpdated), scene),
            onGameStart = new(nameof(OnGameStart), scene),
            onStopMoveHero = new(nameof(OnStopMoveHero), scene),
            onNextLevel = new(nameof(OnNextLevel), scene),
            onRestartLevel = new(nameof(OnRestartLevel), scene),
            onSelectCard = new(nameof(OnSelectCard), scene),
            onMergerCard = new(nameof(OnMergerCard), scene),
            onHeroCard = new(nameof(OnHeroCard), scene),
            onDragCard = new(nameof(OnDragCard), scene),
            onUpCard = new(nameof(OnUpCard), scene),
        ];
    }

    /// <summary>The given scene's hub, made with its channels on first use.</summary>
    public static GlobalEventManager Of(Scene scene) => scene.Local(static s => new GlobalEventManager(s));

    /// <summary>The hub of the scene entered on this thread.</summary>
    public static GlobalEventManager Current => Of(Scene.Current ?? throw new InvalidOperationException(
        "GlobalEventManager used outside a scene: enter one (scene.Enter()) before sending or listening"));

    public static EventChannel OnCoinsUpdated => Current.onCoinsUpdated;
    public static EventChannel OnCrystalsUpdated => Current.onCrystalsUpdated;
    public static EventChannel OnGameStart => Current.onGameStart;
    public static EventChannel OnStopMoveHero => Current.onStopMoveHero;
    public static EventChannel OnNextLevel => Current.onNextLevel;
    public static EventChannel OnRestartLevel => Current.onRestartLevel;
    public static EventChannel OnSelectCard => Current.onSelectCard;
    public static EventChannel OnMergerCard => Current.onMergerCard;
    public static EventChannel OnHeroCard => Current.onHeroCard;
    public static EventChannel OnDragCard => Current.onDragCard;
    public static EventChannel OnUpCard => Current.onUpCard;

    public static EventChannel[] AllChannels => Current.allChannels;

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
    /// Empties the channels of the given scene (or the one entered): a scene starts with empty channels of
    /// its own, so this only matters to a test that wants a clean slate within one scene. Outside every
    /// scene there is nothing to clear. A listener that throws is isolated by its scene's rules.
    /// </summary>
    public static void ClearForNewScene(Scene? scene = null)
    {
        scene ??= Scene.Current;
        if (scene == null) return;
        foreach (var c in Of(scene).allChannels) c.Clear();
    }
}
