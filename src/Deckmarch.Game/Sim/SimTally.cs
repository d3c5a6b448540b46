using Deckmarch.Engine;
using Deckmarch.Game.Characters;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Sim;

/// <summary>
/// Counts what the heroes and the enemy kinds do, run by run, into a <see cref="SimResult"/>: it hears the
/// fight through the scene's <see cref="FightMoments"/>, and the runner tells it where waves and runs begin
/// and end. A run's sums go in when it ends, so that every rate's interval is taken over runs.
/// </summary>
public sealed class SimTally
{
    private const int Heroes = 3;
    private const int Dealt = 0, Taken = 1, Armour = 2, DamageCards = 3, ArmorCards = 4, HealthCards = 5, SharedPoints = 6, HeroRates = 7;

    private readonly SimResult _result;
    private readonly double[,] _hero = new double[Heroes, HeroRates];
    private readonly bool[] _fell = new bool[Heroes];
    // Per kind: met, damage dealt, killing blows, deaths.
    private readonly Dictionary<string, double[]> _enemy = new(StringComparer.Ordinal);
    private int _tries;
    private int _firstFallen = -1;
    private bool _open;
    private int _seed;
    private int _startWave;
    private int _lastWave = -1;

    public SimTally(SimResult result) => _result = result;

    /// <summary>Listens to the fights of this scene (each fresh game is a scene of its own).</summary>
    public void Attach(Scene scene)
    {
        var moments = FightMoments.Of(scene);
        moments.struck += Struck;
        moments.cardTaken += CardTaken;
        moments.shared += Shared;
    }

    public void RunStarted(int seed, int startWave)
    {
        if (_open) RunEnded(SimRunEnd.Unfinished);
        _open = true;
        _seed = seed;
        _startWave = startWave;
        _lastWave = -1;
        _tries = 0;
        Array.Clear(_hero);
        Array.Clear(_fell);
        foreach (var sums in _enemy.Values) Array.Clear(sums);
    }

    public void WaveStarted(int wave, EnemyWave? definition)
    {
        _tries++;
        _lastWave = wave;
        _firstFallen = -1;
        if (definition == null) return;
        foreach (var entry in definition.enemies) Sums(entry.enemyPrefab.name)[0] += entry.count;
    }

    public void WaveEnded(bool won)
    {
        if (!won && _firstFallen >= 0)
        {
            _result.Hero(_firstFallen).fellFirst++;
            _result.wavesLostByFall++;
        }
        _firstFallen = -1;
    }

    public void RunEnded(SimRunEnd end)
    {
        if (!_open) return;
        _open = false;
        for (int h = 0; h < Heroes; h++)
        {
            var stats = _result.Hero(h);
            int i = 0;
            foreach (var ratio in stats.ratios) ratio.Add(_hero[h, i++], _tries);
            if (end != SimRunEnd.Unfinished && _fell[h]) stats.deaths++;
        }
        foreach (var (kind, sums) in _enemy)
        {
            if (sums[0] == 0) continue;
            var stats = _result.Enemy(kind);
            stats.dealt.Add(sums[1], sums[0]);
            stats.killingBlows.Add(sums[2], sums[0]);
            stats.deaths.Add(sums[3], sums[0]);
        }
        if (end != SimRunEnd.Unfinished) _result.runsEnded++;
        _result.runLog.Add(new SimRun(_seed, _startWave, _lastWave, end));
    }

    /// <summary>A blow: what it took off the target's armour and health; it killed if it took the last health.</summary>
    public void Struck(Component attacker, Component target, int armour, int health)
    {
        if (attacker is Hero hero && target is Enemy enemy) HeroStruck(hero, enemy, armour, health, health > 0 && enemy.currentHP <= 0);
        else if (attacker is Enemy by && target is Hero struck) EnemyStruck(by, struck, armour, health, health > 0 && struck.currentHP <= 0);
    }

    private void HeroStruck(Hero hero, Enemy enemy, int armour, int health, bool killed)
    {
        _hero[(int)hero.heroType, Dealt] += armour + health;
        if (killed) Sums(KindOf(enemy))[3]++;
    }

    private void EnemyStruck(Enemy enemy, Hero hero, int armour, int health, bool killed)
    {
        int h = (int)hero.heroType;
        _hero[h, Taken] += armour + health;
        _hero[h, Armour] += armour;
        var sums = Sums(KindOf(enemy));
        sums[1] += armour + health;
        if (!killed) return;
        sums[2]++;
        _fell[h] = true;
        if (_firstFallen < 0) _firstFallen = h;
    }

    public void CardTaken(Component who, string card, int value)
    {
        int rate = card switch { Hero.CardDamage => DamageCards, Hero.CardArmor => ArmorCards, Hero.CardHealth => HealthCards, _ => -1 };
        if (rate >= 0 && who is Hero hero) _hero[(int)hero.heroType, rate]++;
    }

    public void Shared(Component from, int points)
    {
        if (from is Hero hero) _hero[(int)hero.heroType, SharedPoints] += points;
    }

    // Each kind of enemies.json is its own component type, of the kind's name.
    private static string KindOf(Enemy enemy) => enemy.GetType().Name;

    private double[] Sums(string kind)
    {
        if (!_enemy.TryGetValue(kind, out var sums)) _enemy[kind] = sums = new double[4];
        return sums;
    }
}
