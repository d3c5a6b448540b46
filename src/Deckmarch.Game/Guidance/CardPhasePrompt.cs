using Deckmarch.Engine;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Guidance;

/// <summary>
/// While heroes may take cards: a quiet line by the tray saying what the turn still needs, a ring at the
/// feet of every hero still waiting for his card, and a clear plate behind a served hero's badge.
/// </summary>
public sealed class CardPhasePrompt : Component
{
    public const string PromptText = "Give each hero a card";

    public CombatSystem combatSystem = null!;

    /// <summary>The party, in the order of <see cref="waitMarkers"/> and <see cref="servedPlates"/>.</summary>
    public Hero[] heroes = [];
    public GameObject[] waitMarkers = [];
    public GameObject[] servedPlates = [];

    /// <summary>The prompt's plate; its two lines are <see cref="firstLine"/> and <see cref="countLine"/>.</summary>
    public GameObject plate = null!;
    public TextLabel firstLine = null!;
    public TextLabel countLine = null!;

    /// <summary>A refusal shown in the same place takes it over for its moment.</summary>
    public RefusalLine? refusalLine;

    /// <summary>
    /// The font and the room left of the button, in world units: where the two lines, drawn at the screen's
    /// whole pixels, would not fit it (a small window), the prompt says the same in shorter lines.
    /// </summary>
    public PixelFont? font;
    public float roomWidth;

    private static readonly string[] ShortFirstTexts = ["0 heroes", "1 hero", "2 heroes", "3 heroes"];
    private static readonly string[] ShortCountTexts = ["need a card", "needs a card", "need a card", "need a card"];
    private float _checkedFor = -1;
    private bool _short;

    /// <summary>True while the screen is too small for the prompt's long lines.</summary>
    public bool shortLines => _short;

    /// <summary>How many heroes the prompt last counted as waiting; -1 while it is hidden.</summary>
    public int shownCount { get; private set; } = -1;

    // Made once, so the frame that changes the count allocates nothing.
    private static readonly string[] CountTexts = ["a card (0 left)", "a card (1 left)", "a card (2 left)", "a card (3 left)"];

    /// <summary>The whole prompt as one line, as it reads across its two.</summary>
    public string text => shownCount < 0 ? "" : firstLine.text + " " + countLine.text;

    /// <summary>Alive, on the field and without his card this turn.</summary>
    public static bool IsWaiting(Hero hero) => hero.gameObject.activeInHierarchy && hero.currentHP > 0 && hero.activeMerger;

    public bool phaseShown => combatSystem.cardPhaseOpen && !combatSystem.isGameOver;

    protected override void Update()
    {
        bool open = phaseShown;
        int waiting = 0;
        for (int i = 0; i < heroes.Length; i++)
        {
            var hero = heroes[i];
            bool waits = open && IsWaiting(hero);
            if (waits) waiting++;
            SetActive(waitMarkers[i], waits);
            // The badge lasts as the hero's own does, until his attack clears it.
            SetActive(servedPlates[i], hero.currentHP > 0 && hero.spriteRendIconMerger.sprite != null);
        }
        int count = open ? waiting : -1;
        bool cramped = Cramped();
        if (count != shownCount || cramped != _short)
        {
            shownCount = count;
            _short = cramped;
            int n = Math.Min(Math.Max(count, 0), CountTexts.Length - 1);
            firstLine.text = cramped ? ShortFirstTexts[n] : FirstText;
            if (count >= 0) countLine.text = cramped ? ShortCountTexts[n] : CountTexts[n];
        }
        SetActive(plate, open && (refusalLine == null || !refusalLine.isShowing));
    }

    public const string FirstText = "Give each hero";

    private bool Cramped()
    {
        if (font == null || roomWidth <= 0) return false;
        float ppu = scene.camera.windowPixelsPerUnit;
        if (ppu == _checkedFor) return _short;
        _checkedFor = ppu;
        return TextPixels.Width(FirstText, firstLine, ppu, font) > roomWidth
            || TextPixels.Width(CountTexts[^1], countLine, ppu, font) > roomWidth;
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go.activeSelf != active) go.SetActive(active);
    }
}
