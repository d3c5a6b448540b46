using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Characters;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Chronicle;

/// <summary>
/// The fight told line by line, like a card game's play history: each wave met, each turn, each card a hero
/// took and what it did (the shares too), each merge, each blow with what armour took, who fell, and the
/// wave won or lost. It only listens (the channels and the fight's own moments) and changes nothing; lines
/// are written at those moments, never in a steady frame. The newest lines are kept, the oldest let go.
/// </summary>
public sealed class TurnLog : Component
{
    public const int Capacity = 60;

    public HeroManager heroManager = null!;
    public CombatSystem combatSystem = null!;
    public EnemyManager enemyManager = null!;
    public ControllerWave controllerWave = null!;

    private readonly List<ChronicleLine> _lines = new(Capacity);
    private readonly (int health, int armour, int damage)[] _before = new (int, int, int)[3];
    private string _wave = "";
    private int _turn;
    private bool _phaseWasOpen;

    /// <summary>The lines, oldest first.</summary>
    public IReadOnlyList<ChronicleLine> lines => _lines;

    /// <summary>Counts every change, so a reader lays the lines out again only when they changed.</summary>
    public int version { get; private set; }

    protected override void Start()
    {
        GlobalEventManager.OnStopMoveHero.AddListener(WaveMet);
        GlobalEventManager.OnNextLevel.AddListener(WaveWon);
        GlobalEventManager.OnRestartLevel.AddListener(WaveLost);
        GlobalEventManager.OnMergerCard.AddListener(Merged);
        var moments = FightMoments.Of(scene);
        moments.struck += Struck;
        moments.cardTaking += CardTaking;
        moments.cardTaken += CardTaken;
    }

    protected override void Update()
    {
        // A turn begins when heroes may take cards again: at the stop and after each answer.
        bool open = combatSystem.cardPhaseOpen;
        if (open && !_phaseWasOpen && _wave.Length > 0)
        {
            _turn++;
            Add("Turn " + Number(_turn), ChronicleKind.Turn);
        }
        _phaseWasOpen = open;
    }

    public void Add(string text, ChronicleKind kind)
    {
        if (_lines.Count == Capacity) _lines.RemoveAt(0);
        _lines.Add(new ChronicleLine(text, kind));
        version++;
    }

    private void WaveMet()
    {
        _wave = controllerWave.worldText.text + ", " + controllerWave.waveText.text;
        _turn = 0;
        // Alike enemies counted together, in the order they stand: "2 Skeletons, Necromancer".
        var foes = enemyManager.enemyList;
        var names = new List<string>(foes.Count);
        var counts = new List<int>(foes.Count);
        foreach (var e in foes)
        {
            var name = KindName(e);
            int at = names.IndexOf(name);
            if (at >= 0) counts[at]++;
            else
            {
                names.Add(name);
                counts.Add(1);
            }
        }
        for (int i = 0; i < names.Count; i++)
            if (counts[i] > 1) names[i] = Number(counts[i]) + " " + names[i] + "s";
        Add(_wave + ": " + string.Join(", ", names), ChronicleKind.Wave);
    }

    private void WaveWon()
    {
        if (_wave.Length > 0) Add(_wave + " won", ChronicleKind.Won);
        _wave = "";
    }

    private void WaveLost()
    {
        Add((_wave.Length > 0 ? _wave + " lost" : "Wave lost") + ": the party fell", ChronicleKind.Lost);
        _wave = "";
    }

    private void Merged(GameObject card)
    {
        var ui = card.GetComponent<CardUI>();
        if (ui?.card == null) return;
        int value = ui.cardValueMerger;
        Add("Merged two " + ui.card.cardName + " " + Number(value / 2) + ": " + ui.card.cardName + " " + Number(value), ChronicleKind.Merge);
    }

    private void CardTaking(Component hero)
    {
        for (int i = 0; i < 3; i++)
        {
            var h = Party(i);
            _before[i] = (h.currentHP, h.currentArmor, h.baseDMG);
        }
    }

    private void CardTaken(Component taker, string cardName, int value)
    {
        if (taker is not Hero hero) return;
        var own = Change(Index(hero));
        Add(hero.heroType + " took " + cardName + " " + Number(value) + ": " + (own.Length > 0 ? own : "no change"), ChronicleKind.Card);
        string shares = "";
        for (int i = 0; i < 3; i++)
        {
            var other = Party(i);
            if (other == hero) continue;
            var change = Change(i, thisTurn: false);
            if (change.Length == 0) continue;
            shares += (shares.Length > 0 ? ", " : "") + other.heroType + " " + change;
        }
        if (shares.Length > 0) Add(ShareWord(hero.heroType) + ", half to the others: " + shares, ChronicleKind.Share);
    }

    private void Struck(Component attacker, Component target, int armourTaken, int healthTaken)
    {
        int total = armourTaken + healthTaken;
        string blow = Name(attacker) + " hit " + Name(target) + " for " + Number(total)
            + (armourTaken > 0 ? healthTaken > 0 ? " (armour took " + Number(armourTaken) + ")" : " (all on armour)" : "");
        Add(blow, attacker is Hero ? ChronicleKind.HeroBlow : ChronicleKind.EnemyBlow);
        bool fell = target switch
        {
            Hero h => h.currentHP <= 0 && h.currentArmor == 0,
            Enemy e => e.currentHP <= 0,
            _ => false,
        };
        if (fell) Add(Name(target) + " fell", ChronicleKind.Fall);
    }

    // What a hero's stats gained since the card arrived, in the words of the bars.
    private string Change(int index, bool thisTurn = true)
    {
        var h = Party(index);
        var was = _before[index];
        string text = "";
        if (h.currentHP != was.health) text += Signed(h.currentHP - was.health) + " health" + (h.currentHP == h.baseHP ? " (full)" : "");
        if (h.currentArmor != was.armour) text += (text.Length > 0 ? ", " : "") + Signed(h.currentArmor - was.armour) + " armour";
        if (h.baseDMG != was.damage) text += (text.Length > 0 ? ", " : "") + Signed(h.baseDMG - was.damage) + (thisTurn ? " damage this turn" : " damage");
        return text;
    }

    private Hero Party(int index) => index switch
    {
        0 => heroManager.ranger,
        1 => heroManager.paladin,
        _ => heroManager.mage,
    };

    private int Index(Hero hero) => hero == heroManager.ranger ? 0 : hero == heroManager.paladin ? 1 : 2;

    public static string ShareWord(HeroType type) => type switch
    {
        HeroType.Ranger => "Healer",
        HeroType.Paladin => "Sentinel",
        _ => "Buffer",
    };

    private string Name(Component who) => who switch
    {
        Hero h => h.heroType.ToString(),
        Enemy e => KindName(e) + Place(e),
        _ => who.gameObject.name,
    };

    // Which of two alike: where it stands, as the player sees it.
    private string Place(Enemy enemy)
    {
        int alike = 0;
        foreach (var e in enemyManager.enemyList)
            if (e.GetType() == enemy.GetType()) alike++;
        if (alike < 2 && enemyManager.enemyList.Contains(enemy)) return "";
        float x = enemy.transform.position.X;
        return x < -1f ? " (left)" : x > 1f ? " (right)" : " (middle)";
    }

    /// <summary>An enemy kind as a player would say it: "SkeletonArcher" is "Skeleton archer".</summary>
    public static string KindName(Enemy enemy)
    {
        var name = enemy.GetType().Name;
        var text = new System.Text.StringBuilder(name.Length + 2);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) text.Append(' ').Append(char.ToLowerInvariant(name[i]));
            else text.Append(name[i]);
        }
        return text.ToString();
    }

    /// <summary>The colour a line of this kind is drawn in.</summary>
    public static Color ColorOf(ChronicleKind kind) => kind switch
    {
        ChronicleKind.Wave or ChronicleKind.Won => Palette.Spark,
        ChronicleKind.Turn => Palette.QuietColor,
        ChronicleKind.Card => Palette.GuidancePrompt,
        ChronicleKind.Share => Palette.ArmorBonusColor,
        ChronicleKind.Merge => Palette.MergeGold,
        ChronicleKind.EnemyBlow => Palette.DamageTakenColor,
        ChronicleKind.Fall or ChronicleKind.Lost => Palette.HealthColor,
        _ => Color.White,
    };

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Signed(int value) => (value >= 0 ? "+" : "") + Number(value);
}
