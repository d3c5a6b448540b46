using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Host;
using Deckmarch.Game.Panels;
using Deckmarch.Game.Scenes;

namespace Deckmarch.Game.Sim;

/// <summary>
/// A player made of code: it looks at the scene and acts only through the pointer and the keys, as a
/// person would. A gesture (a tap, a drag) is a short list of input events spread over frames.
/// </summary>
public abstract class SimBot
{
    // A person takes a moment to read a popup, and a card needs a few frames to settle after a drop.
    public const int ReadFrames = 20;
    public const int SettleFrames = 6;

    private readonly List<(long frame, Action act)> _gesture = new();
    private readonly List<Button> _buttons = new();
    private readonly List<CardUI> _resting = new();
    private readonly List<Hero> _takers = new();
    private long _idleUntil;
    private long _popupSeenAt = -1;

    protected SimBot(GameHost host, InputRecorder input, int seed)
    {
        this.host = host;
        this.input = input;
        random = new GameRandom(seed);
    }

    protected GameHost host { get; }
    protected InputRecorder input { get; }
    protected GameRandom random { get; }
    protected Scene scene => host.scene;
    protected MainScene main => host.main;
    protected long frame => scene.time.frameCount;

    public bool busy => _gesture.Count > 0;

    /// <summary>The bot's own seed for a game on <paramref name="gameSeed"/>: the simulator's and the window's autoplay alike, so either plays a run the same.</summary>
    public static int SeedFor(int gameSeed) => unchecked(gameSeed * 7919 + 17);

    public static SimBot Create(SimPolicy policy, GameHost host, InputRecorder input, int seed) => policy switch
    {
        SimPolicy.Smart => new SmartBot(host, input, seed),
        SimPolicy.Careless => new CarelessBot(host, input, seed),
        _ => new RandomBot(host, input, seed),
    };

    /// <summary>Called before each tick: carries on with the gesture under way, or picks the next one.</summary>
    public void Step()
    {
        while (_gesture.Count > 0 && _gesture[0].frame <= frame)
        {
            var act = _gesture[0].act;
            _gesture.RemoveAt(0);
            act();
        }
        if (_gesture.Count == 0 && frame >= _idleUntil) Decide();
    }

    /// <summary>Chooses what to do now; may leave the frame idle.</summary>
    protected abstract void Decide();

    /// <summary>One move that a waiting game can take: a shown popup's button, or a resting card onto a hero that can take it.</summary>
    public bool TryLegalMove()
    {
        if (Unpause()) return true;
        if (PressPopupButton(wait: false)) return true;
        // A hand on its way forward, its fresh hand still to come: waiting is the move. A lock that never
        // ends is still caught, as no progress after a legal move.
        if (main.cardController.handLocked) return true;
        var cards = RestingCards();
        var heroes = TakingHeroes();
        if (cards.Count > 0 && heroes.Count > 0)
        {
            DropOn(cards[random.Range(0, cards.Count)], heroes[random.Range(0, heroes.Count)]);
            return true;
        }
        return TakeFreshHandWhenEmpty();
    }

    /// <summary>A hero still waits for a card and the hand has none left: the New hand button is the way on.</summary>
    protected bool TakeFreshHandWhenEmpty()
    {
        if (main.cardFlyIn.cards.Count > 0 || TakingHeroes().Count == 0 || !NewHandShown()) return false;
        PressNewHand();
        return true;
    }

    /// <summary>A paused game is taken up again with the key that paused it.</summary>
    protected bool Unpause()
    {
        var pause = main.pausePanel;
        if (!pause.isOpen) return false;
        input.KeyDown(Key.Escape);
        // Escape steps back one level: from the panel's question or page it goes to the panel, the next resumes.
        if (pause.isAsking || pause.isShowingHowToPlay) Then(SettleFrames, () => input.KeyDown(Key.Escape));
        Pause(SettleFrames);
        return true;
    }

    protected void Then(int framesFromNow, Action act) => _gesture.Add((frame + framesFromNow, act));

    /// <summary>Does nothing for a while after the gesture under way.</summary>
    protected void Pause(int frames) => _idleUntil = Math.Max(_idleUntil, frame + frames);

    /// <summary>A tap: press and release at one point, a few frames apart.</summary>
    protected void Tap(Vector3 at, int holdFrames = 2)
    {
        input.PressWorld(at.X, at.Y);
        Then(holdFrames, () => input.ReleaseWorld(at.X, at.Y));
    }

    /// <summary>Presses, moves in steps to the target, and releases there.</summary>
    protected void Drag(Vector3 from, Vector3 to, int steps = 8)
    {
        input.PressWorld(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            Then(i, () => input.MoveWorld(p.X, p.Y));
        }
        Then(steps + 1, () => input.ReleaseWorld(to.X, to.Y));
    }

    // ---- what a player sees ------------------------------------------------------------------

    /// <summary>The popup on screen, if any: the victory or the restart popup.</summary>
    protected PopupButton? ShownPopup()
    {
        if (main.victoryPopup.root.activeInHierarchy) return main.victoryPopup.button;
        if (main.restartPopup.root.activeInHierarchy) return main.restartPopup.button;
        return null;
    }

    /// <summary>Presses the shown popup's button, after reading it for a moment unless told not to wait.</summary>
    protected bool PressPopupButton(bool wait = true)
    {
        var popup = ShownPopup();
        if (popup == null)
        {
            _popupSeenAt = -1;
            return false;
        }
        if (_popupSeenAt < 0) _popupSeenAt = frame;
        if (wait && frame - _popupSeenAt < ReadFrames) return true;
        _popupSeenAt = -1;
        Tap(ColliderCenter(popup.button.gameObject));
        Pause(SettleFrames);
        return true;
    }

    /// <summary>The "New hand" button, when it is shown and can be pressed.</summary>
    protected bool NewHandShown() =>
        main.confirmButton.isActiveAndEnabled && main.confirmButton.interactable && ShownPopup() == null;

    protected void PressNewHand()
    {
        Tap(ColliderCenter(main.confirmButton.gameObject));
        Pause(SettleFrames);
    }

    /// <summary>Any button on screen, popups' or not.</summary>
    protected List<Button> ShownButtons()
    {
        _buttons.Clear();
        foreach (var c in scene.colliders)
        {
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            var b = c.gameObject.GetComponent<Button>();
            if (b != null && b.interactable && b.isActiveAndEnabled) _buttons.Add(b);
        }
        return _buttons;
    }

    /// <summary>The cards lying still in the hand, face up, that a press can pick up now.</summary>
    protected List<CardUI> RestingCards()
    {
        _resting.Clear();
        if (ShownPopup() != null || !main.combatSystem.cardPhaseOpen) return _resting;
        foreach (var card in main.cardFlyIn.cards)
        {
            if (card.isDestroyed || !card.activeInHierarchy) continue;
            if (scene.tweens.IsTweening(card.transform)) continue;
            var ui = card.GetComponent<CardUI>();
            if (ui == null || ui.card == null || ui.backSprite.activeSelf) continue;
            _resting.Add(ui);
        }
        return _resting;
    }

    /// <summary>Whether every card of the hand has landed: a thoughtful player waits for the whole hand.</summary>
    protected bool HandSettled() => RestingCards().Count == main.cardFlyIn.cards.Count && main.cardFlyIn.cards.Count > 0;

    /// <summary>
    /// Living heroes that have not had their card this turn. Health decides, not <c>heroDeath</c>: a hero
    /// revived by a restart keeps that flag and still takes cards.
    /// </summary>
    protected List<Hero> TakingHeroes()
    {
        _takers.Clear();
        if (!main.combatSystem.cardPhaseOpen) return _takers;
        foreach (var h in main.party)
            if (h.currentHP >= 1 && h.activeMerger && h.colliderHero.enabled && h.gameObject.activeInHierarchy) _takers.Add(h);
        return _takers;
    }

    protected void DropOn(CardUI card, Hero hero)
    {
        Drag(card.transform.position, ColliderCenter(hero.gameObject));
        Pause(SettleFrames);
    }

    protected void MergeInto(CardUI card, CardUI target)
    {
        Drag(card.transform.position, target.transform.position);
        Pause(SettleFrames);
    }

    protected static Vector3 ColliderCenter(GameObject go)
    {
        var c = go.GetComponent<BoxCollider>();
        return c != null ? Vector3.Transform(c.center, go.transform.localToWorldMatrix) : go.transform.position;
    }
}
