/*
 * Runs whole waves through a real game host and checks where enemies spawn, march, fight, wait,
 * step in and leave. Each test builds a host with PartyHarness, either from a stored wave number
 * or from an ad hoc enemy list, and drives it by frames or seconds until the background halts or a
 * delay has passed. An enemy moves from waveManager.spawnedEnemies to enemyManager.enemyList when
 * it is handed over to the fight, so the tests read the two lists to tell waiting enemies from
 * fighting ones. A death has two steps: the enemy stops counting as alive at once but leaves the
 * roster only after EnemyManager.RemoveDelay, so the order and length of the waits matter.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class WaveTests
{
    /// <summary>
    /// The stored number indexes the wave list from zero while the label counts from one, so stored
    /// 5 reads "Wave 6". The rows must name waves that fit the fighting points: an enemy left
    /// waiting is not in enemyList and would be missing from the comparison.
    /// </summary>
    [Theory]
    [InlineData(0, "Wave 1")]
    [InlineData(5, "Wave 6")]
    public void StoredWaveIsLabelledFromOneAndSpawnsItsEntry(int stored, string label)
    {
        var host = PartyHarness.Create(stored);
        PartyHarness.RunUntilHalted(host);
        Assert.Equal(label, host.main.waveManager.waveText.text);
        Assert.Equal(stored, host.main.waveManager.currentWave);
        var kinds = new List<string>();
        // Content names an enemy by its class, so the runtime type name can be compared directly
        // with entry.kind.
        foreach (var e in host.main.enemyManager.enemyList) kinds.Add(e.GetType().Name);
        var expected = new List<string>();
        foreach (var entry in host.main.content.waves.waves[stored].enemies)
            for (int i = 0; i < entry.count; i++) expected.Add(entry.kind);
        // A two-enemy wave hands over in spawn order too; only their places differ.
        Assert.Equal(expected, kinds);
    }

    /// <summary>
    /// A marker meaning "keep the value from the content", not a real length; the test overwrites
    /// comingEnemySpeed only for other values.
    /// </summary>
    public const float AuthoredMove = -1f;

    // The fighting point each roster enemy stands on when the party stops, in roster order; the waiting
    // enemies' points; how far the marker has sunk; for moves of the authored length and of others.
    public static TheoryData<string, string, string, float, float> Layouts()
    {
        var data = new TheoryData<string, string, string, float, float>();
        // Each move value is paired with the four waves, giving 16 rows. The expected places do
        // not depend on the move, so even a march of length 0 must end on the same points.
        foreach (var move in (float[])[AuthoredMove, 0f, 0.5f, 2.3f])
        {
            data.Add("Skeleton*1", "1", "", 1f, move);
            // Two enemies take the outer points and leave the middle empty: the first spawned
            // stands on point 2, the second on point 0.
            data.Add("Skeleton*2", "2,0", "", 1f, move);
            data.Add("Skeleton*2,SkeletonArcher*1", "0,1,2", "", 0f, move);
            // With three fighting points filled, the fourth enemy stays in spawnedEnemies on point
            // 3.
            data.Add("SkeletonWarrior*4", "0,1,2", "3", 0f, move);
        }
        return data;
    }

    /// <summary>
    /// Checks the roster against the points string index by index, so both the places and the order
    /// of enemyList count. For "2,0", roster[0] must stand on spawn[2] and roster[1] on spawn[0].
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void WaveStandsExactlyOnItsFightingPointsWhenTheBackgroundHalts(string wave, string points, string waiting, float sink, float move)
    {
        var entries = Parse(wave);
        var host = PartyHarness.Create();
        if (move != AuthoredMove) host.main.content.gameData.comingEnemySpeed = move;
        host.main.waveManager.waves = [PartyHarness.Wave(host, entries), PartyHarness.Wave(host, ("Skeleton", 1))];
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        var spawn = main.waveManager.spawnPoints;

        var roster = main.enemyManager.enemyList;
        var expectedPoints = Ints(points);
        Assert.Equal(expectedPoints.Length, roster.Count);
        for (int i = 0; i < roster.Count; i++)
        {
            var point = spawn[expectedPoints[i]];
            // Being at the right place is not enough: the enemy must also be a child of its point
            // with almost no local offset, so that it goes on following the point when that moves.
            Assert.Same(point, roster[i].transform.parent);
            PartyHarness.Near(point.position, roster[i].transform.position);
            Assert.True(roster[i].transform.localPosition.Length() < PartyHarness.Tolerance);
        }
        var waitingPoints = Ints(waiting);
        Assert.Equal(waitingPoints.Length, main.waveManager.spawnedEnemies.Count);
        for (int i = 0; i < waitingPoints.Length; i++)
            PartyHarness.Near(spawn[waitingPoints[i]].position, main.waveManager.spawnedEnemies[i].transform.position);

        Assert.Equal(MainScene.EnemyFeetY, spawn[1].position.Y, 1);
        // The marker's height is 4 less the sink: 3 for one or two enemies, 4 for three or more.
        Assert.Equal(4f - sink, main.pointEnemyMove.transform.position.Y, 4);
        Assert.Equal(entries[0].kind, roster[0].GetType().Name);
        Assert.True(main.enemyManager.AreEnemiesAlive());
    }

    /// <summary>
    /// Watches the march frame by frame, because the final position alone would also be right if
    /// the enemy had jumped there or walked while still above the screen.
    /// </summary>
    [Fact]
    public void ALoneEnemyIsSeenMarchingToItsPointAsTheWaveScrollsIn()
    {
        var host = PartyHarness.Create();
        var main = host.main;
        var spawn = main.waveManager.spawnPoints;
        // Despite its name, a larger comingEnemySpeed means a longer march, so this is a lower
        // bound on its length.
        Assert.True(main.content.gameData.comingEnemySpeed >= 1f, "a shorter march is over before the wave is on the screen");
        Assert.True(host.RunUntil(() => main.enemyManager.enemyList.Count == 1, 1f));
        var enemy = main.enemyManager.enemyList[0];
        float halfHeight = host.scene.camera.worldHeight / 2;

        bool seenBetween = false;
        // Ends when the party's stop event first fires, so it relies on the count still being zero
        // here.
        while (GlobalEventManager.OnStopMoveHero.fireCount == 0)
        {
            host.Tick();
            var x = enemy.transform.position.X;
            // The 0.2 margins at both ends keep an enemy that merely stands on its spawn point or
            // its fighting point from counting as seen on the way.
            if (enemy.transform.position.Y < halfHeight && x > spawn[0].position.X + 0.2f && x < spawn[1].position.X - 0.2f) seenBetween = true;
        }

        Assert.True(seenBetween, "the enemy should be on the screen, between its spawn point and its fighting point, during the approach");
        PartyHarness.Near(spawn[1].position, enemy.transform.position);
    }

    [Fact]
    public void WaveStartsAboveTheScreenAndScrollsInWithTheApproachPoint()
    {
        var host = PartyHarness.Create();
        // The hand-over comes a tenth of a second after the wave is created, so by 0.15 s the
        // enemy is in enemyList and the scroll is running.
        host.RunSeconds(0.15f);
        var enemy = host.main.enemyManager.enemyList[0];
        Assert.True(enemy.transform.position.Y > 6f, "the wave should spawn above the top edge");
        float before = enemy.transform.position.Y;
        host.RunSeconds(0.5f);
        // The drop in half a second must equal half of speedBetweenWaves, which shows that the
        // enemy is carried down by the scroll alone and adds no vertical movement of its own.
        Assert.Equal(before - 0.5f * host.main.content.gameData.speedBetweenWaves, enemy.transform.position.Y, 2);
    }

    /// <summary>
    /// Picks the waves from the shipped content, so the layout tests follow edits to the wave data.
    /// Each row is a zero-based wave index, ready to be passed to PartyHarness.Create as the stored
    /// wave.
    /// </summary>
    public static TheoryData<int> FourEnemyWaves()
    {
        var data = new TheoryData<int>();
        var waves = GameContent.Load(GameContent.DefaultDirectory()).waves.waves;
        for (int w = 0; w < waves.Count; w++)
        {
            int count = 0;
            foreach (var e in waves[w].enemies) count += e.count;
            // Counts are summed over the entries first, so a wave of 2 + 2 qualifies as well as a
            // single entry of 4. The tests using these rows expect exactly one waiting enemy, so a
            // wave of five would be listed here and fail there.
            if (count > WaveManager.FightingPoints) data.Add(w);
        }
        return data;
    }

    /// <summary>
    /// Measures real bounds after the halt: the waiting enemy and its stats must fit between the
    /// highest head of the front row and the plaque. The second half repeats the check against each
    /// visible sprite the front row wears.
    /// </summary>
    [Theory]
    [MemberData(nameof(FourEnemyWaves))]
    public void TheWaitingEnemyAndItsStatsStandClearAboveTheFrontRowAndUnderThePlaque(int stored)
    {
        var host = PartyHarness.Create(stored);
        PartyHarness.RunUntilHalted(host);
        var waiting = Assert.Single(host.main.waveManager.spawnedEnemies);

        float frontTop = float.MinValue;
        foreach (var e in host.main.enemyManager.enemyList) frontTop = MathF.Max(frontTop, e.spriteRenderer!.bounds.max.Y);
        var (statsMin, statsMax) = StatsBox(waiting);
        var body = waiting.spriteRenderer!.bounds;
        var plaque = host.scene.Find("Plaque")?.GetComponent<SpriteRenderer>();
        // The limit is the plaque's lower edge, or the top of the screen when the scene has no
        // plaque sprite.
        float ceiling = plaque?.bounds.min.Y ?? host.scene.camera.worldHeight / 2;

        Assert.True(statsMin.Y > frontTop + 0.3f, $"the waiting enemy's stats reach down to {statsMin.Y}, the front row up to {frontTop}");
        Assert.True(body.min.Y > frontTop, $"the waiting enemy stands at {body.min.Y}, in the front row's heads (up to {frontTop})");
        Assert.True(MathF.Max(body.max.Y, statsMax.Y) < ceiling, "the waiting enemy or its stats reach under the plaque");
        // Beside their owner: level with its body, touching neither it nor anything else.
        Assert.InRange(statsMin.X - body.max.X, 0f, 0.3f);
        Assert.True(statsMin.Y > body.min.Y && statsMax.Y < body.max.Y, "the stats should sit level with the waiting enemy's body");
        // The waiting enemy's body is drawn smaller, but its health bar must keep full scale to
        // stay readable.
        Assert.Equal(1f, waiting.healthSlider.transform.lossyScale.Y);

        // Nothing the front row wears (its intent plates appear once cards may be given) reaches into either.
        host.RunSeconds(0.5f);
        var worn = new List<SpriteRenderer>();
        foreach (var e in host.main.enemyManager.enemyList)
        {
            var list = new List<SpriteRenderer>();
            e.gameObject.GetComponentsInChildren(list);
            // Shadows are left out, as are sprites that are empty or inactive, since those draw
            // nothing that could collide.
            worn.AddRange(list.FindAll(r => r.sprite != null && r.gameObject.activeInHierarchy && r != e.spriteRendererShadow));
        }
        // Guards against an empty pass: unless something besides the body sprites is showing, the
        // overlap loop below would prove nothing about plates and bars.
        Assert.Contains(worn, r => r.gameObject.name != "Sprite");
        (statsMin, statsMax) = StatsBox(waiting);
        // Measured again because half a second has run since the first reading and the enemy may
        // have moved.
        body = waiting.spriteRenderer!.bounds;
        foreach (var r in worn)
        {
            var b = r.bounds;
            Assert.False(Overlap(b.min, b.max, body.min, body.max), $"{r.gameObject.name} of the front row ({b.min}..{b.max}) overlaps the waiting enemy ({body.min}..{body.max})");
            Assert.False(Overlap(b.min, b.max, statsMin, statsMax), $"{r.gameObject.name} of the front row overlaps the waiting enemy's stats");
        }
    }

    /// <summary>
    /// Compares X and Y only and uses strict signs, so boxes that merely touch do not overlap:
    /// spans 0..1 and 1..2 give 1 &lt; 1, which is false.
    /// </summary>
    private static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;

    // The back row stands by the left edge, under the corner's speed label: the label's plate, the
    // waiting enemy and its stats keep apart, all on the screen.
    [Theory]
    [MemberData(nameof(FourEnemyWaves))]
    public void TheWaitingEnemyLeavesTheCornerLabelClearAndStaysOnTheScreen(int stored)
    {
        var host = PartyHarness.Create(stored);
        PartyHarness.RunUntilHalted(host);
        var waiting = Assert.Single(host.main.waveManager.spawnedEnemies);
        var (statsMin, statsMax) = StatsBox(waiting);
        var body = waiting.spriteRenderer!.bounds;
        var plates = new List<Slider>();
        host.main.gameSpeed.label.transform.parent!.gameObject.GetComponentsInChildren(plates);
        var plate = Assert.Single(plates);
        // A slider's position is its centre, so its box reaches half its size each way.
        var half = new Vector3(plate.size.X, plate.size.Y, 0) / 2;
        var (pMin, pMax) = (plate.transform.position - half, plate.transform.position + half);
        Assert.False(Overlap(pMin, pMax, body.min, body.max), $"the speed label's plate ({pMin}..{pMax}) lies on the waiting enemy ({body.min}..{body.max})");
        Assert.False(Overlap(pMin, pMax, statsMin, statsMax), "the speed label's plate lies on the waiting enemy's stats");
        float edge = host.scene.camera.worldWidth / 2;
        // The body is checked against the left edge and the stats against the right, because the
        // stats stand to the right of the body.
        Assert.True(body.min.X > -edge && statsMax.X < edge, $"the waiting enemy ({body.min.X}) or its stats ({statsMax.X}) leave the screen");
    }

    /// <summary>
    /// A waiting enemy is drawn smaller with its stats at its side; after stepping in it must look
    /// like any other fighter. The comparison uses enemyList[0], so the one killed is enemyList[1],
    /// which leaves the reference standing.
    /// </summary>
    [Fact]
    public void AWaitingEnemyStepsInAtFullSizeWithItsStatsUnderItsFeet()
    {
        var host = PartyHarness.Halted(("Skeleton", 4));
        var main = host.main;
        var waiting = main.waveManager.spawnedEnemies[0];
        var front = main.enemyManager.enemyList[0];
        Assert.True(waiting.body!.lossyScale.Y < 1f);

        Kill(main, main.enemyManager.enemyList[1]);
        // Waits out the removal delay, then the walk, with 0.05 s to spare; checked sooner, the
        // enemy could still be on its way.
        host.RunSeconds(EnemyManager.RemoveDelay + main.waveManager.stepInDuration + 0.05f);

        Assert.Contains(waiting, main.enemyManager.enemyList);
        Assert.Equal(Vector3.One, waiting.body.lossyScale);
        Assert.Equal(Vector3.One, waiting.spriteRendererShadow.transform.lossyScale);
        // Offsets from each owner are compared, since the two enemies stand on different points.
        PartyHarness.Near(front.stats!.position - front.transform.position, waiting.stats!.position - waiting.transform.position);
    }

    // Whichever place falls, the enemy stepping into it keeps its bar and stats plate off every other
    // character's bar, plate, badge and intent marker on every frame of the walk, and so do theirs off it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void NothingOverlapsWhileTheWaitingEnemyStepsIn(int place)
    {
        var host = PartyHarness.Halted(("Skeleton", 4));
        var main = host.main;
        // In the card phase, so the intent markers are up as the step begins.
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen, 5f));
        host.RunSeconds(0.2f);
        var waiting = main.waveManager.spawnedEnemies[0];
        var fallen = main.enemyManager.enemyList[place];
        Kill(main, fallen);
        // The step-in begins when the waiting enemy enters the roster, which happens only once the
        // fallen one is removed.
        Assert.True(host.RunUntil(() => main.enemyManager.enemyList.Contains(waiting), EnemyManager.RemoveDelay + 0.2f), "no step-in");
        int frames = 0;
        // Each pass counts one frame of 1/60 s, and the loop runs 0.2 s past the walk so that the
        // arrival itself is covered.
        for (float t = 0; t < main.waveManager.stepInDuration + 0.2f; t += 1f / 60f, frames++)
        {
            // Read anew on each frame, because the marks move with the walker and may be hidden or
            // shown on the way.
            var walker = FieldMarks.Of(host, waiting);
            foreach (var other in FieldMarks.All(host))
            {
                // The walker's own marks may touch one another, and the fallen enemy's place is
                // the one being walked into, so neither is compared.
                if (other.owner == waiting || other.owner == fallen) continue;
                foreach (var mine in walker)
                    Assert.False(FieldMarks.Overlap(mine, other), $"frame {frames} of the step into place {place}: {mine} overlaps {other}");
            }
            host.Tick();
        }
        // Arrived, it wears all of them again, in full.
        Assert.Equal(["HealthBar", "Plate", "StatsPlate"], FieldMarks.Of(host, waiting).Select(m => m.what).Order());
        Assert.Equal(1f, OpacityGroup.EffectiveAlpha(waiting.stats!.gameObject));
    }

    /// <summary>
    /// Gives the box around everything drawn under the enemy's stats, grown one renderer at a time
    /// from its centre and half size.
    /// </summary>
    private static (Vector3 min, Vector3 max) StatsBox(Enemy enemy)
    {
        // Starts inside out, with min above max, so the first renderer sets both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = new List<Renderer>();
        enemy.stats!.gameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var p = r.transform.position;
            var half = r switch
            {
                SpriteRenderer s => s.bounds.size / 2,
                Slider b => new Vector3(b.size.X, b.size.Y, 0) / 2,
                // Text: its height only; the plate behind it gives the row's width.
                TextLabel t => new Vector3(0, t.fontSize / 2, 0),
                _ => Vector3.Zero,
            };
            // A sprite's drawn centre can differ from its transform position, so it comes from the
            // bounds; the other kinds are taken as centred on their position.
            var c = r is SpriteRenderer sr ? sr.bounds.center : p;
            min = Vector3.Min(min, c - half);
            max = Vector3.Max(max, c + half);
        }
        return (min, max);
    }

    /// <summary>
    /// Pins the pause between creating a wave and handing it over. With frames of 1/60 s, 0.1 s is
    /// six frames: after 0.08 s the background still rests, and one more tick both starts it and
    /// empties spawnedEnemies into the fight.
    /// </summary>
    [Fact]
    public void ScrollRestartsOnlyATenthOfASecondAfterTheWaveIsCreated()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var bg = host.main.backgroundController;
        host.main.waveManager.InitializeWaveManager();
        Assert.False(bg.isMoving);
        Assert.Single(host.main.waveManager.spawnedEnemies);
        host.RunSeconds(0.08f);
        Assert.False(bg.isMoving);
        host.Tick();
        Assert.True(bg.isMoving);
        Assert.Empty(host.main.waveManager.spawnedEnemies);
    }

    /// <summary>
    /// Follows a four-enemy wave to its end: one death, the step-in, then the deaths of the
    /// remaining three.
    /// </summary>
    [Fact]
    public void FourEnemyWaveEndsAsWaitingEnemiesStepIntoFreedPoints()
    {
        var host = PartyHarness.Halted(("Skeleton", 4));
        var main = host.main;
        // This is the manager's live list, not a copy, so the later checks on roster see the
        // removal and the step-in.
        var roster = main.enemyManager.enemyList;
        var spawn = main.waveManager.spawnPoints;
        var fourth = main.waveManager.spawnedEnemies[0];
        var middle = roster[1];

        Kill(main, middle);
        Assert.True(main.enemyManager.AreEnemiesAlive());
        host.RunSeconds(EnemyManager.RemoveDelay + 0.02f);
        Assert.True(middle.isDestroyed);
        Assert.Empty(main.waveManager.spawnedEnemies);
        Assert.Equal(3, roster.Count);
        // The newcomer is added at the end, so roster order no longer matches point order: the
        // list now holds the enemies of points 0, 2 and 1.
        Assert.Same(fourth, roster[2]);
        Assert.Same(spawn[1], fourth.transform.parent);
        // The field is halted, so the step-in is a visible walk that still ends exactly on the point.
        Assert.True(Vector3.Distance(spawn[1].position, fourth.transform.position) > 0.1f);
        host.RunSeconds(1.05f);
        PartyHarness.Near(spawn[1].position, fourth.transform.position);
        Assert.Equal(SortingOrderTransform.GetSortingOrder(spawn[1]), fourth.spriteRendererShadow.sortingOrder);
        Assert.Equal(Vector3.One, fourth.transform.lossyScale);
        // The marker stood at 4 while an enemy was waiting and has sunk to 3 now that none is.
        Assert.Equal(3f, main.pointEnemyMove.transform.position.Y, 3);

        foreach (var e in roster.ToArray()) Kill(main, e);
        Assert.False(main.enemyManager.AreEnemiesAlive());
        host.RunSeconds(EnemyManager.RemoveDelay + 0.02f);
        Assert.Empty(roster);
        // Three bursts, not four: the middle enemy's effect has already run out during the walk.
        Assert.Equal(3, PartyHarness.Count(host.scene, "DeathFX"));
    }

    /// <summary>
    /// With all three fighters dead at once, the wave must not count as won while an enemy still
    /// waits. It takes point 0, the first one freed, and only its own death ends the wave.
    /// </summary>
    [Fact]
    public void LastFightersFallingTogetherLeaveTheWaitingEnemyAliveUntilItTakesTheFirstFreedPoint()
    {
        var host = PartyHarness.Halted(("Skeleton", 4));
        var main = host.main;
        var fourth = main.waveManager.spawnedEnemies[0];
        foreach (var e in main.enemyManager.enemyList.ToArray()) Kill(main, e);
        Assert.True(main.enemyManager.AreEnemiesAlive());
        host.RunSeconds(EnemyManager.RemoveDelay + 0.02f);
        Assert.Equal(new[] { fourth }, main.enemyManager.enemyList);
        Assert.Same(main.waveManager.spawnPoints[0], fourth.transform.parent);
        Assert.True(main.enemyManager.AreEnemiesAlive());
        Kill(main, fourth);
        Assert.False(main.enemyManager.AreEnemiesAlive());
    }

    /// <summary>
    /// One enemy is killed just before the new wave, so its delayed removal falls due after the new
    /// wave has already destroyed it. A second burst then would raise the count to four, and a
    /// wrong removal would leave fewer than three new enemies in the roster.
    /// </summary>
    [Fact]
    public void NewLevelBurstsTheStandingEnemiesOnceAndAPendingRemovalOfOneOfThemDoesNothing()
    {
        var host = PartyHarness.Halted(("Skeleton", 3));
        var main = host.main;
        var old = main.enemyManager.enemyList.ToArray();
        Kill(main, old[0]);

        main.waveManager.InitializeWaveManager();
        Assert.Equal(3, PartyHarness.Count(host.scene, "DeathFX"));
        host.Tick();
        Assert.All(old, e => Assert.True(e.isDestroyed));
        host.RunSeconds(EnemyManager.RemoveDelay);
        Assert.Equal(3, PartyHarness.Count(host.scene, "DeathFX"));
        Assert.Equal(3, main.enemyManager.enemyList.Count);
        host.RunSeconds(0.5f);
        Assert.Equal(0, PartyHarness.Count(host.scene, "DeathFX"));
    }

    /// <summary>
    /// An enemy still waiting is not in enemyList, so clearing the roster alone would leave it
    /// behind.
    /// </summary>
    [Fact]
    public void ANewLevelClearsTheEnemyStillWaitingToBeHandedOver()
    {
        var host = PartyHarness.Halted(("Skeleton", 4));
        var main = host.main;
        var waiting = Assert.Single(main.waveManager.spawnedEnemies);
        Assert.DoesNotContain(waiting, main.enemyManager.enemyList);

        // As after a loss: the restart popup's button spawns the stored wave again.
        main.gameManager.RestartLevel();
        host.Tick();

        Assert.True(waiting.isDestroyed, "the waiting enemy stayed on as a ghost");
        Assert.DoesNotContain(waiting, main.waveManager.spawnedEnemies);
        host.RunSeconds(0.5f);
        // Adds both lists, so the total of four holds however the new wave is split between
        // fighting and waiting.
        Assert.Equal(4, main.waveManager.spawnedEnemies.Count + main.enemyManager.enemyList.Count);
    }

    [Fact]
    public void ANewWaveCreatedOnTheFightingLineStaysUnseenUntilItHasJumpedAboveTheScreen()
    {
        var host = PartyHarness.Halted(("Skeleton", 3));
        // The counter already includes the first halt, so the later wait looks for a rise above
        // this value.
        int stops = GlobalEventManager.OnStopMoveHero.fireCount;
        host.main.waveManager.InitializeWaveManager();
        // Takes the new enemies from both lists, so they are found whether or not they have been
        // handed over yet.
        var fresh = new List<Enemy>(host.main.waveManager.spawnedEnemies);
        fresh.AddRange(host.main.enemyManager.enemyList);
        Assert.NotEmpty(fresh);
        // Until the approach point is reset (0.1 s later) the new enemies stand where the old ones stood.
        for (int frame = 0; frame < 9; frame++)
        {
            foreach (var e in fresh)
                Assert.Equal(0f, OpacityGroup.EffectiveAlpha(e.gameObject));
            host.Tick();
        }
        // Once the party has stopped again the same enemies must be fully opaque, so the hiding is
        // shown to be temporary.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount > stops, 10f));
        foreach (var e in fresh)
            Assert.Equal(1f, OpacityGroup.EffectiveAlpha(e.gameObject));
    }

    /// <summary>
    /// The hand-over has already listed the enemy, so this one call is the second add.
    /// </summary>
    [Fact]
    public void AddingAnEnemyTwiceKeepsOneEntry()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var manager = host.main.enemyManager;
        manager.AddEnemy(manager.enemyList[0]);
        Assert.Single(manager.enemyList);
    }

    /// <summary>
    /// The waits of 0.5 s and then 0.15 s bracket the removal: still listed at 0.5 s, gone by 0.65
    /// s. Between the two, code that needs living enemies must use GetAllEnemies, which leaves the
    /// dead one out.
    /// </summary>
    [Fact]
    public void AKilledEnemyStaysListedUntilItsRemovalButDoesNotCountAsAlive()
    {
        var host = PartyHarness.Halted(("Skeleton", 2));
        var manager = host.main.enemyManager;
        var dead = manager.enemyList[0];
        Kill(host.main, dead);
        host.RunSeconds(0.5f);
        Assert.Contains(dead, manager.enemyList);
        Assert.Equal(new[] { manager.enemyList[1] }, manager.GetAllEnemies());
        host.RunSeconds(0.15f);
        Assert.DoesNotContain(dead, manager.enemyList);
    }

    /// <summary>
    /// Armor is added to the damage so that none of the hit is lost to it: 5 health and 2 armor
    /// take 7. RemoveEnemy then starts the delayed removal, so the enemy is still in enemyList when
    /// this returns.
    /// </summary>
    private static void Kill(MainScene main, Enemy enemy)
    {
        enemy.TakeDamageEnemy(enemy.currentHP + enemy.currentArmor);
        main.enemyManager.RemoveEnemy(enemy);
    }

    /// <summary>
    /// Reads "kind*count" entries split by commas: "Skeleton*2,SkeletonArcher*1" becomes (Skeleton,
    /// 2) and (SkeletonArcher, 1). Spaces are not trimmed, and an entry without a star throws.
    /// </summary>
    private static (string kind, int count)[] Parse(string wave)
    {
        var parts = wave.Split(',');
        var entries = new (string, int)[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var kc = parts[i].Split('*');
            entries[i] = (kc[0], int.Parse(kc[1]));
        }
        return entries;
    }

    /// <summary>
    /// Splitting an empty string yields one empty piece, which int.Parse rejects, so "no waiting
    /// enemies" is answered with an empty array first.
    /// </summary>
    private static int[] Ints(string list) =>
        list.Length == 0 ? [] : Array.ConvertAll(list.Split(','), int.Parse);
}
