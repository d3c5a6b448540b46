using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>The real scene with its heroes and waves, built headless and ticked at 60 frames a second.</summary>
public static class PartyHarness
{
    public const float Tolerance = 1e-4f;

    /// <summary>The game at the stored wave; <paramref name="waves"/> replaces the authored list before the first frame.</summary>
    public static GameHost Create(int storedWave = 0, params EnemyWave[] waves)
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        host.scene.prefs.SetInt(GamePrefs.CauntWaveKey, storedWave);
        if (waves.Length > 0) host.main.waveManager.waves = waves;
        return host;
    }

    /// <summary>The hero falls as an enemy's blow would fell it: no health, no armour, and the roster's death check.</summary>
    public static void Fell(HeroManager manager, Hero hero)
    {
        hero.currentHP = 0;
        hero.currentArmor = 0;
        manager.CheckHeroDeath(hero);
    }

    public static EnemyWave Wave(GameHost host, params (string kind, int count)[] entries)
    {
        var wave = new EnemyWave { enemies = new EnemyWave.EnemyData[entries.Length] };
        for (int i = 0; i < entries.Length; i++)
            wave.enemies[i] = new EnemyWave.EnemyData { enemyPrefab = host.main.enemyTemplates[entries[i].kind], count = entries[i].count };
        return wave;
    }

    /// <summary>A host whose only wave is the given one, ticked until the party has stopped in front of it.</summary>
    public static GameHost Halted(params (string kind, int count)[] entries)
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        host.main.waveManager.waves = [Wave(host, entries), Wave(host, ("Skeleton", 1))];
        RunUntilHalted(host);
        return host;
    }

    /// <summary>Every enemy of the wave down, then the Ranger's attack finds none left: the fight is won.</summary>
    public static void WinTheFight(MainScene main)
    {
        foreach (var e in main.enemyManager.enemyList) e.currentHP = 0;
        foreach (var e in main.waveManager.spawnedEnemies) e.currentHP = 0;
        main.heroManager.StartCoroutine(main.combatSystem.HandleHeroAttacks(1));
    }

    public static void RunUntilHalted(GameHost host) =>
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount > 0, 10f), "the background never halted");

    /// <summary>A card view on a bare object, as the drag and drop hands it to a hero.</summary>
    public static CardUI Card(Scene scene, string name, int baseValue, int mergedValue)
    {
        var ui = scene.CreateObject("Card").AddComponent<CardUI>();
        ui.card = new Card
        {
            cardName = name,
            cardType = CardType.Health,
            cardRanking = CardRanking.Common,
            cardValue = baseValue,
            cardImage = new Sprite("test_card", 1, 1, 16, new Vector2(0.5f, 0.5f)),
            cardColor = Color.White,
        };
        ui.cardValueMerger = mergedValue;
        return ui;
    }

    /// <summary>A card of the hand taken by the hero, as a drop hands it over.</summary>
    public static void Give(Hero hero, GameObject card) => hero.HeroheroContactCard(card.GetComponent<CardUI>()!);

    /// <summary>Every card object in the scene, dealt or on its way out.</summary>
    public static List<GameObject> TaggedCards(Scene scene) => scene.FindGameObjectsWithTag(CardFlyIn.CardTag);

    /// <summary>The hero's stat a card of this kind raises.</summary>
    public static int Stat(Hero h, string kind) => kind switch
    {
        "Health" => h.currentHP,
        "Armor" => h.currentArmor,
        _ => h.baseDMG,
    };

    public static Hero Hero(GameHost host, HeroType type) => type switch
    {
        HeroType.Paladin => host.main.paladin,
        HeroType.Ranger => host.main.ranger,
        _ => host.main.mage,
    };

    public static int Count(Scene scene, string objectName)
    {
        int n = 0;
        foreach (var o in scene.objects)
            if (!o.isDestroyed && o.name == objectName) n++;
        return n;
    }

    public static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, was {actual}");
    }
}
