/*
 * Plays games with the simulator's bots and checks what the run's result counts: stuck moments,
 * errors, waves won, lost and decided. SimRunner.Run goes through a whole session in one call,
 * while SimRunner.Start hands back a run that the test moves on with Frame, which leaves room to
 * break the game in between. The stuck tests then read the dump and the input script from a
 * temporary folder, and one replays them in a new GameHost. The bot tests skip the runner and step
 * a SimBot beside a small card fixture. The fire count of OnStopMoveHero tells the loops that the
 * party has reached a wave.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Whole games played by the bots through the real input path: the game must never lock up or fail.</summary>
public class SoakTests
{
    [Theory]
    [InlineData(SimPolicy.Smart, 11)]
    [InlineData(SimPolicy.Careless, 12)]
    [InlineData(SimPolicy.Random, 13)]
    public void Sixty_waves_play_through_without_a_lock_or_an_error(SimPolicy policy, int seed)
    {
        // Held without a using: a failing assert throws before the Dispose at the end, so the
        // folder with the dumps of the stuck moments is left behind to be read.
        var dir = new TempFolder("deckmarch-soak");
        var r = SimRunner.Run(new SimOptions { waves = 60, policy = policy, seed = seed, stuckDirectory = dir.path });

        string why = string.Join("\n", r.messages);
        Assert.True(r.stuck == 0 && r.errors == 0, $"stuck {r.stuck}, errors {r.errors}:\n{why}");
        Assert.Equal(60, r.decided);
        // Sixty decided waves could all be defeats, so at least one win is asked for as well.
        Assert.True(r.won > 0, "no wave was ever won");
        dir.Dispose();
    }

    /// <summary>A game whose deal is cut off at the stop cannot go on: the sim must say so and start over.</summary>
    [Fact]
    public void A_locked_fight_is_counted_stuck_with_its_dump_and_replay_and_the_party_starts_over()
    {
        using var dir = new TempFolder("deckmarch-stuck");
        var run = SimRunner.Start(new SimOptions { waves = 3, policy = SimPolicy.Smart, seed = 5, stuckDirectory = dir.path });
        while (GlobalEventManager.OnStopMoveHero.fireCount == 0) run.Frame();
        // The loop above ends in the very frame of the stop. Stopping routines can end just those
        // already begun, so the game gets one more frame to start the deal before it is cut off.
        run.Frame();
        // The deal is a routine: without it no card ever comes and the New hand button never shows.
        run.host.scene.StopAllRoutines();
        while (run.result.stuck == 0 && run.host.scene.time.timeAsDouble < 400) run.Frame();

        // Being stuck also costs the wave: the same moment raises the stuck count and books one
        // loss on wave 0.
        Assert.Equal(1, run.result.stuck);
        Assert.Equal(1, run.result.Wave(0).losses);
        var files = Directory.GetFiles(dir.path).Select(f => Path.GetFileName(f)).Order().ToArray();
        // The name is made of the policy in lower case, the seed and the running number of the
        // stuck moment. The list is sorted because GetFiles promises no order.
        Assert.Equal(["stuck-smart-seed5-1.json", "stuck-smart-seed5-1.script"], files);
        var script = InputScript.Load(dir.File("stuck-smart-seed5-1.script"));
        Assert.Equal("5", script.header["seed"]);
        Assert.Contains(run.result.messages, m => m.Contains("stuck at") && m.Contains("wave 0"));

        // The bot presses the restart popup's button and the party fights the wave again, in a fresh game.
        var locked = run.host.main;
        while ((run.host.main == locked || GlobalEventManager.OnStopMoveHero.fireCount == 0) && run.host.scriptClock < 1000) run.Frame();
        // The restart puts a new object in run.host.main, so the press has to be looked up on the
        // old one kept in "locked".
        Assert.Equal(1, locked.restartPopup.button.pressCount);
        // A count of 1, not 2, shows that the event's count began again with the fresh game. The
        // loop above relies on this to wait for the new game's own stop.
        Assert.Equal(1, GlobalEventManager.OnStopMoveHero.fireCount);
        Assert.Equal(0, run.host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
    }

    /// <summary>
    /// With the time scale at 0 the scene's time is no use as a limit, so the waiting loop is
    /// bounded by the host's script clock instead.
    /// </summary>
    [Fact]
    public void A_stuck_moment_before_any_wave_loses_no_wave()
    {
        using var dir = new TempFolder("deckmarch-stuck");
        var run = SimRunner.Start(new SimOptions { waves = 3, policy = SimPolicy.Smart, seed = 5, stuckDirectory = dir.path });
        run.Frame();
        // The party's walk to its first wave frozen where it stands.
        run.host.scene.time.timeScale = 0;
        while (run.result.stuck == 0 && run.host.scriptClock < 400) run.Frame();

        Assert.Equal(1, run.result.stuck);
        Assert.Equal(0, GlobalEventManager.OnStopMoveHero.fireCount);
        Assert.Equal((0, 0), (run.result.won, run.result.lost));
        // No entry is made for a wave that was never reached, so the stuck moment is charged to
        // none, and its message says "between waves" where a wave number would stand.
        Assert.Empty(run.result.waves);
        Assert.Contains(run.result.messages, m => m.Contains("between waves"));
    }

    /// <summary>The shipped content with every duration of game-data.json at the longest the check takes.</summary>
    internal static string SlowestContent(TempFolder dir)
    {
        var content = FixtureContent.Build(dir);
        // The invariant culture keeps the decimal separator a point, which JSON demands, whatever
        // the machine's regional settings.
        string d = GameContent.MaxDuration.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Scrolling is given as a speed, not a duration, so its slowest setting is the minimum
        // where the others take the maximum.
        string v = GameContent.MinScrollSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(content, GameContent.GameDataFile),
            $"{{ \"startingSpeed\": {d}, \"cardSpeedHero\": {d}, \"pauseCardSpeed\": {d}, \"changeSpeed\": {d}, \"returnSpeed\": {d}, "
            + $"\"pauseEnemySpeed\": {d}, \"comingEnemySpeed\": {d}, \"speedBetweenWaves\": {v} }}");
        return content;
    }

    // A turn of such content is quiet for minutes at a time (a deal flying in, a hand sent forward), and plays on.
    [Theory]
    [InlineData(SimPolicy.Smart, 1)]
    [InlineData(SimPolicy.Careless, 2)]
    [InlineData(SimPolicy.Random, 3)]
    public void Every_duration_at_its_longest_plays_on_without_a_stuck_moment(SimPolicy policy, int seed)
    {
        using var dir = new TempFolder("deckmarch-slowest");
        // The dumps get a subfolder of their own, apart from the content built in the same
        // temporary folder.
        var r = SimRunner.Run(new SimOptions { waves = 12, policy = policy, seed = seed, contentDirectory = SlowestContent(dir), stuckDirectory = dir.File("stuck") });

        Assert.True(r.stuck == 0 && r.errors == 0, $"stuck {r.stuck}, errors {r.errors}:\n{string.Join("\n", r.messages)}");
        Assert.Equal(12, r.decided);
    }

    /// <summary>
    /// The counterpart of the test above: longer durations raise the limit for being stuck, but a
    /// fight that is really locked must still reach it.
    /// </summary>
    [Fact]
    public void A_locked_fight_of_the_slowest_content_is_still_stuck()
    {
        using var dir = new TempFolder("deckmarch-slowest");
        var run = SimRunner.Start(new SimOptions { waves = 3, policy = SimPolicy.Smart, seed = 5, contentDirectory = SlowestContent(dir), stuckDirectory = dir.File("stuck") });
        // Default options will do here because the run above sets none of the limits itself. The
        // last argument is the number of places in the hand.
        var bounds = StuckBounds.For(new SimOptions(), run.host.content.gameData, run.host.main.cardFlyIn.targetPositions.Length);
        // If nothing were stretched, the rest of the test would merely repeat the check with
        // ordinary content.
        Assert.True(bounds.stretch > 1, "the slowest content stretches nothing");
        while (GlobalEventManager.OnStopMoveHero.fireCount == 0) run.Frame();
        run.Frame();
        // The wait is measured from the moment of the lock, since the slow walk to the wave has
        // already used up scene time. Twice the bound leaves room for the report and still ends
        // the loop if none comes.
        double lockedAt = run.host.scene.time.timeAsDouble;
        run.host.scene.StopAllRoutines();
        while (run.result.stuck == 0 && run.host.scene.time.timeAsDouble < lockedAt + 2 * bounds.stuckSeconds) run.Frame();

        Assert.Equal(1, run.result.stuck);
        // The message must quote the stretched bound, rounded to whole seconds, and not the
        // default one.
        Assert.Contains(run.result.messages, m => m.Contains($"no progress for {bounds.stuckSeconds:0} s"));
    }

    [Fact]
    public void The_shipped_durations_stretch_no_bound()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory());
        var o = new SimOptions();
        var bounds = StuckBounds.For(o, content.gameData, 3);

        // The quiet time of the shipped durations lies below what the default bounds already
        // cover, which is why the stretch stays at exactly 1 and the four limits come back as they
        // were in the options.
        Assert.True(StuckBounds.QuietSeconds(content.gameData, 3) < StuckBounds.CoveredQuietSeconds);
        Assert.Equal((o.stuckSeconds, o.monkeyPatience, o.maxTurns, o.maxWaveSeconds, 1.0),
            (bounds.stuckSeconds, bounds.monkeyPatience, bounds.maxTurns, bounds.maxWaveSeconds, bounds.stretch));
    }

    /// <summary>Fixture content where nobody can hurt anybody: no damage, no damage cards.</summary>
    internal static string EndlessContent(TempFolder dir)
    {
        var content = FixtureContent.Build(dir);
        // Rewrites a content file in place. A pattern that matches nothing leaves the text as it
        // was without any complaint, so a renamed field would quietly bring the damage back.
        void Rewrite(string file, string pattern, string with)
        {
            var path = Path.Combine(content, file);
            File.WriteAllText(path, Regex.Replace(File.ReadAllText(path), pattern, with));
        }
        Rewrite("heroes.json", @"""baseDMGHero"": \d+", @"""baseDMGHero"": 0");
        Rewrite("enemies.json", @"""baseDMGEnemy"": \d+", @"""baseDMGEnemy"": 0");
        // The class [^\]] also matches line breaks, so a deck spread over several lines is
        // replaced whole. With health and armour cards alone in the deck, no card can bring damage
        // into the fight.
        Rewrite("cards.json", @"""deck"": \[[^\]]*\]", @"""deck"": [""health_common"", ""armor_common""]");
        return content;
    }

    /// <summary>
    /// Each row makes a different limit strike first. The first keeps both defaults and ends on
    /// turns; the second allows 1000 turns, so that the 150 seconds run out before them.
    /// </summary>
    [Theory]
    [InlineData(SimOptions.DefaultMaxTurns, SimOptions.DefaultMaxWaveSeconds, "wave undecided after 50 turns")]
    [InlineData(1000, 150, "wave undecided after 150 s")]
    public void A_fight_that_never_ends_is_stuck_with_its_dump_and_replay(int maxTurns, double maxWaveSeconds, string why)
    {
        using var dir = new TempFolder("deckmarch-endless");
        var stuck = dir.File("stuck");
        var r = SimRunner.Run(new SimOptions
        {
            waves = 1, policy = SimPolicy.Smart, seed = 3, contentDirectory = EndlessContent(dir), stuckDirectory = stuck,
            maxTurns = maxTurns, maxWaveSeconds = maxWaveSeconds,
        });

        Assert.True(r.stuck == 1, string.Join("\n", r.messages));
        // An undecided wave is booked as lost, so the session of one wave still comes to an end.
        Assert.Equal((0, 1), (r.won, r.lost));
        Assert.Equal(1, r.Wave(0).losses);
        Assert.Contains(r.messages, m => m.Contains("wave 0") && m.Contains(why));
        Assert.Equal(["stuck-smart-seed3-1.json", "stuck-smart-seed3-1.script"],
            Directory.GetFiles(stuck).Select(f => Path.GetFileName(f)).Order());
    }

    // The bound counts turns played: a wave won in its last allowed turn was never stuck.
    [Fact]
    public void A_wave_won_in_its_last_allowed_turn_is_not_stuck()
    {
        using var dir = new TempFolder("deckmarch-turns");
        var content = FixtureContent.Build(dir);
        // A first run with the default limits measures how many turns these fights need.
        var free = SimRunner.Run(new SimOptions { waves = 3, policy = SimPolicy.Smart, seed = 3, contentDirectory = content, stuckDirectory = dir.File("stuck") });
        Assert.Equal(3, free.won);
        // Turns divided by tries gives the turns of one attempt: 8 turns in 2 tries make 4. The
        // largest such figure of the three waves becomes the limit below.
        int turns = (int)free.waves.Max(w => w.turns / w.tries);

        // The policy, seed and content are repeated so that the same fights come again, this time
        // with no turn to spare in the longest one. A limit that struck on reaching the last turn,
        // not on passing it, would report a stuck moment here.
        var r = SimRunner.Run(new SimOptions
        {
            waves = 3, policy = SimPolicy.Smart, seed = 3, contentDirectory = content, stuckDirectory = dir.File("stuck"), maxTurns = turns,
        });

        Assert.True(r.stuck == 0, string.Join("\n", r.messages));
        Assert.Equal(3, r.won);
    }

    /// <summary>
    /// Each run is a fresh game of its own seed, so a stuck moment's replay is its run's header and input alone,
    /// and the whole session's recording still replays through every run.
    /// </summary>
    [Fact]
    public void A_stuck_moment_replays_from_its_own_run_and_the_session_through_every_run()
    {
        using var dir = new TempFolder("deckmarch-runs");
        var content = EndlessContent(dir);
        var stuck = dir.File("stuck");
        var run = SimRunner.Start(new SimOptions
        {
            waves = 5, policy = SimPolicy.Smart, seed = 3, contentDirectory = content, stuckDirectory = stuck, maxTurns = 3,
        });
        // Counts the frames of both loops, because the session's replay at the end must run
        // exactly as many. The limit of 200,000 stops a run that never gets stuck often enough.
        int frames = 0;
        while (run.result.stuck < 3 && frames < 200_000)
        {
            run.Frame();
            frames++;
        }
        Assert.Equal(3, run.result.stuck);
        // On into the next run's game, to a frame the simulator did nothing after.
        var last = run.host.main;
        while ((run.host.main == last || GlobalEventManager.OnStopMoveHero.fireCount == 0) && frames < 200_000)
        {
            run.Frame();
            frames++;
        }
        // Saved after the last frame, so the script covers all the runs, unlike the scripts in the
        // stuck folder, which hold one run each.
        var full = dir.File("session.script");
        run.recorder.Save(full);

        var seeds = new List<string>();
        long sizeOfFirst = 0;
        for (int n = 1; n <= 3; n++)
        {
            var script = Path.Combine(stuck, $"stuck-smart-seed3-{n}.script");
            var state = JsonNode.Parse(File.ReadAllText(Path.Combine(stuck, $"stuck-smart-seed3-{n}.json")))!.AsObject();
            // No seed is passed: it has to come from the script's header. The step hook and the
            // content folder are handed over separately, the same for these replays as for the
            // session's.
            var replay = GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = script, contentDirectory = content });
            // The dump names its own frame, and the replay must stop on just that one, as the
            // state a frame earlier or later may differ.
            replay.RunFrames(state["frame"]!.GetValue<int>());
            Assert.Equal(WithoutLog(state), WithoutLog(StateDump.Build(replay)));
            seeds.Add(InputScript.Load(script).header["seed"]);
            // A script that still carried the earlier runs would grow with n. If the first has
            // 1000 bytes, the others must have 500 to 1500, while a second one holding two such
            // runs would come to about 2000.
            if (n == 1) sizeOfFirst = new FileInfo(script).Length;
            else Assert.InRange(new FileInfo(script).Length, sizeOfFirst / 2, sizeOfFirst * 3 / 2);
        }
        // The first run keeps the seed of the options, and the runs after it get seeds that differ
        // from it and from one another.
        Assert.Equal("3", seeds[0]);
        Assert.Equal(3, seeds.Distinct().Count());

        var session = GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = full, contentDirectory = content });
        session.RunFrames(frames);
        Assert.Equal(WithoutLog(StateDump.Build(run.host)), WithoutLog(StateDump.Build(session)));
    }

    // The simulator writes its own notes into the log, which a replay has no reason to.
    private static string WithoutLog(JsonObject dump)
    {
        // This changes the dump that was passed in. The comparison is of JSON text, so the two
        // dumps must also list their fields in the same order.
        dump.Remove("log");
        return dump.ToJsonString();
    }

    // Between the advance's last card and the fresh hand nothing can be played, yet the turn is not stuck.
    [Theory]
    [InlineData(SimPolicy.Random)]
    [InlineData(SimPolicy.Smart)]
    public void A_hand_on_its_way_forward_is_a_move_under_way_not_a_lock(SimPolicy policy)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var bot = SimBot.Create(policy, f.host, new InputRecorder(f.host), 3);
        f.Tap(HandTemplates.ConfirmButtonPosition);
        Assert.True(f.host.RunUntil(() => f.hand.cards.Count == 0, 5f), "the hand never left");
        // The hand is empty and locked here, so the bot has no card to play and must judge by the
        // move under way.
        Assert.True(f.controller.handLocked);
        // True therefore does not promise that the bot has put in any input, just that the game is
        // not locked.
        Assert.True(bot.TryLegalMove(), "a hand on its way was taken for a game with no move");
    }

    // The monkey's taps may leave it on the pause panel's question or its page; the legal move takes the game
    // up again from there, without starting it again.
    [Theory]
    [InlineData("question")]
    [InlineData("page")]
    public void The_legal_move_takes_the_game_up_again_from_the_panels_question_or_page(string over)
    {
        var f = CardInputFixture.Create(("Health", 4));
        var bot = SimBot.Create(SimPolicy.Random, f.host, new InputRecorder(f.host), 3);
        var scene = f.scene;
        var pause = f.host.main.pausePanel;
        pause.Open();
        if (over == "question") pause.StartAgain();
        else pause.ShowHowToPlay();
        f.host.Tick();

        Assert.True(bot.TryLegalMove());
        // TryLegalMove just lines up the input; Step feeds it in, one step before each tick. The
        // loop goes on for SettleFrames steps even when the bot is idle sooner, and 120 steps end
        // it in any case.
        for (int i = 0; i < 120 && (bot.busy || i < SimBot.SettleFrames); i++)
        {
            bot.Step();
            f.host.Tick();
        }

        Assert.False(pause.isOpen);
        // Starting again would have built another scene, so finding the same one proves that the
        // game was resumed.
        Assert.Same(scene, f.host.scene);
        Assert.Equal(1f, scene.time.timeScale);
    }

    // The monkey's keys may have picked up the last card; the legal move's drag must still give it.
    [Fact]
    public void The_legal_move_gives_a_card_the_keys_have_picked_up()
    {
        var f = CardInputFixture.Create(("Health", 4));
        var bot = SimBot.Create(SimPolicy.Random, f.host, new InputRecorder(f.host), 3);
        // Each key gets a tick of its own, so that Right has chosen the card before Up picks it
        // up.
        f.scene.input.KeyDown(Key.Right);
        f.host.Tick();
        f.scene.input.KeyDown(Key.Up);
        f.host.Tick();
        Assert.True(f.host.main.keyboardPlay.picked);

        Assert.True(bot.TryLegalMove());
        for (int i = 0; i < 120 && bot.busy; i++)
        {
            bot.Step();
            f.host.Tick();
        }

        // Exactly one: the drag must neither lose the picked card nor give it twice.
        Assert.Equal(1, GlobalEventManager.OnHeroCard.fireCount);
    }

    private sealed class FailsOnce : Component
    {
        private bool _failed;

        protected override void Update()
        {
            if (_failed) return;
            // Set before the throw, as otherwise the component would fail again in each later
            // Update and the test could not expect a single error.
            _failed = true;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    /// <summary>
    /// The names are matched by the switch in the test. "negative armour" has no case of its own
    /// and falls to the default branch, as would any name added here without a case.
    /// </summary>
    public static TheoryData<string> Faults() => ["exception", "health above max", "negative armour"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_logged_failure_or_a_broken_rule_is_counted_as_an_error(string fault)
    {
        var run = SimRunner.Start(new SimOptions { waves = 1, policy = SimPolicy.Smart, seed = 6 });
        for (int i = 0; i < 60; i++) run.Frame();
        // The sound game must show no error first, so that the one counted later can come from
        // nothing but the planted fault.
        Assert.Equal(0, run.result.errors);
        var m = run.host.main;
        switch (fault)
        {
            case "exception": run.host.scene.CreateObject("saboteur").AddComponent<FailsOnce>(); break;
            case "health above max": m.paladin.currentHP = m.paladin.baseHP + 5; break;
            default: m.mage.currentArmor = -1; break;
        }
        for (int i = 0; i < 30; i++) run.Frame();

        // A lasting fault counts once, not once a frame.
        Assert.Equal(1, run.result.errors);
        Assert.Single(run.result.messages);
    }

    [Fact]
    public void A_rule_broken_then_held_then_broken_again_counts_twice()
    {
        var run = SimRunner.Start(new SimOptions { waves = 1, policy = SimPolicy.Smart, seed = 6 });
        for (int i = 0; i < 60; i++) run.Frame();
        var mage = run.host.main.mage;
        // Broken, mended, broken again, ten frames each. An error is counted when a rule goes from
        // held to broken, which makes 2 here and not the 20 frames in which it was broken.
        foreach (int armour in (int[])[-1, 0, -2])
        {
            mage.currentArmor = armour;
            for (int i = 0; i < 10; i++) run.Frame();
        }

        Assert.Equal(2, run.result.errors);
        Assert.Equal(2, run.result.messages.Count(m => m.Contains("Mage has negative armour")));
    }

    [Fact]
    public void Objects_piling_up_from_wave_to_wave_are_an_error()
    {
        var run = SimRunner.Start(new SimOptions { waves = 10, policy = SimPolicy.Smart, seed = 7 });
        run.Frame();
        // A leak planted at each stop: fifty objects nobody destroys.
        GlobalEventManager.OnStopMoveHero.AddListener(() =>
        {
            for (int i = 0; i < 50; i++) run.host.scene.CreateObject("leaked");
        });
        while (GlobalEventManager.OnStopMoveHero.fireCount < 4 && run.host.scene.time.timeAsDouble < 600) run.Frame();
        // The fourth stop plants its objects during the frame that ends the loop, bringing the
        // leak to 4 times 50, or 200. One more frame follows before the errors are read.
        run.Frame();

        Assert.True(run.result.errors >= 1, "no leak reported");
        Assert.Contains(run.result.messages, m => m.Contains("scene objects outside the enemies"));
    }
}
