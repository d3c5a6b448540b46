/*
 * Proves that a recorded input script, played back through a new GameHost, gives the game state
 * the recording ended in. The pattern is to play and record, save the script to a temporary
 * folder, dump the state, then build a second host from that script, run the same number of frames
 * and compare the dumps as text. Other tests write scripts by hand to pin down the header (seed,
 * content hash, saved progress), the sim steps and the refusals raised while a host is created.
 * The frame counts treat script times as seconds at 60 frames each, so a step at 0.5 is due after
 * 30 frames.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// the folder lasts for one case and two tests may both write h.script.
    /// </summary>
    private readonly TempFolder _dir = new("deckmarch-replay");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// States are compared as whole JSON strings, so a difference in any dumped value fails the
    /// test.
    /// </summary>
    private static string Dump(GameHost host) => StateDump.Build(host).ToJsonString();

    /// <summary>
    /// Plays a bot session and returns its final state. The script stays behind in the temporary
    /// folder under a name made from policy and seed, which the caller must build the same way to
    /// find it. The before callback gets the preferences ahead of the first frame.
    /// </summary>
    private string Record(SimPolicy policy, int seed, int frames, Action<PreferenceStore>? before = null)
    {
        var run = SimRunner.Start(new SimOptions { waves = 1000, policy = policy, seed = seed });
        before?.Invoke(run.host.scene.prefs);
        for (int i = 0; i < frames; i++) run.Frame();
        var path = _dir.File($"rec-{policy}-{seed}.script");
        run.recorder.Save(path);
        // Two idle games would also end alike, so at least 21 events are demanded before the match
        // counts as proof.
        Assert.True(run.recorder.eventCount > 20, "the bot gave too little input to show anything");
        return Dump(run.host);
    }

    [Theory]
    [InlineData(SimPolicy.Random, 3)]
    [InlineData(SimPolicy.Smart, 4)]
    [InlineData(SimPolicy.Careless, 5)]
    public void A_recorded_bot_session_replays_to_the_same_state(SimPolicy policy, int seed)
    {
        // 3600 frames, one minute of play at 60 frames a second.
        const int frames = 60 * 60;
        var recorded = Record(policy, seed, frames);

        // No seed is passed here, so the seed checked below can only have come from the script's
        // header.
        var replay = GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = _dir.File($"rec-{policy}-{seed}.script") });
        replay.RunFrames(frames);

        Assert.Equal(seed, replay.scene.random.seed);
        // Finished means that no recorded step was left undelivered when the frames ran out.
        Assert.True(replay.script!.finished);
        Assert.Equal(recorded, Dump(replay));
    }

    /// <summary>
    /// A long sim keeps the game in play's input alone: what it saves of that game is what a recorder of the
    /// whole session saves, and it holds nothing of the games before.
    /// </summary>
    [Fact]
    public void A_recorder_of_the_game_in_play_alone_saves_the_same_game_and_keeps_no_session()
    {
        // Plays the same two games with either kind of recorder. The file name carries the flag,
        // so the second call does not overwrite the first one's script.
        string Play(bool keepSession, out InputRecorder rec)
        {
            var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 4 });
            rec = new InputRecorder(host, keepSession);
            // This press and its release belong to the first game and must not reach the saved
            // script. The coordinates are exact binary fractions, so they print without rounding
            // noise.
            rec.PressWorld(1.5f, -2.25f);
            host.Tick();
            rec.ReleaseWorld(1.5f, -2.25f);
            host.Tick();
            host.StartFresh(7);
            // Marks where the game in play begins, so it must follow StartFresh and come before
            // that game's first input.
            rec.BeginGame();
            host.RunFrames(3);
            rec.KeyDown(Key.Space);
            host.Tick();
            rec.PressWorld(-1f, 3.125f);
            host.Tick();
            var path = _dir.File($"game-{keepSession}.script");
            rec.SaveGame(path);
            return File.ReadAllText(path);
        }
        var kept = Play(true, out var session);
        var alone = Play(false, out var gameOnly);

        Assert.Equal(kept, alone);
        Assert.Contains(" key Space\n", alone);
        // The time in front may be written with an exponent, hence the E and the minus sign in the
        // pattern.
        Assert.Matches(@"\n[0-9.E-]+ press -1 3\.125\n", alone);
        Assert.DoesNotContain("press 1.5", alone);
        Assert.Contains(" press 1.5 -2.25\n", session.text);
        // Even the second game's own press is missing here, because text is the log of the
        // session, which this recorder does not keep.
        Assert.DoesNotContain("press", gameOnly.text);
        // The count still covers the session: press and release in the first game, key and press
        // in the second.
        Assert.Equal(4, gameOnly.eventCount);
    }

    /// <summary>The window's way: the recorder listens to whatever the host queues, here a player's drag of a card onto a hero.</summary>
    [Fact]
    public void Input_written_down_by_listening_replays_to_the_same_state()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 9 });
        var recorder = new InputRecorder(host);
        // Listening has to start before the first input is queued, or the script would lack the
        // start of the drag.
        recorder.Listen();
        var m = host.main;
        host.WaitForHand(20f, cards: 3);
        var from = m.cardFlyIn.cards[1].transform.position;
        var to = m.paladin.transform.position + new System.Numerics.Vector3(0, 0.8f, 0);
        host.scene.input.PressWorld(from.X, from.Y);
        // Moves in sixths of the way, one tick each; at i = 6 the card is exactly at the target
        // above the hero.
        for (int i = 1; i <= 6; i++)
        {
            var p = System.Numerics.Vector3.Lerp(from, to, i / 6f);
            host.scene.input.MoveWorld(p.X, p.Y);
            host.Tick();
        }
        // Release and key are queued with no tick between them, so the replay must also deliver
        // two inputs in one frame.
        host.scene.input.ReleaseWorld(to.X, to.Y);
        host.scene.input.KeyDown(Key.Space);
        host.RunSeconds(2f);
        Assert.Equal(1, GlobalEventManager.OnHeroCard.fireCount);
        var path = _dir.File("listened.script");
        recorder.Save(path);
        var recorded = Dump(host);
        // The wait for the hand has no fixed length, so the replay's frame count is read from the
        // clock instead of being written down.
        long frames = host.scene.time.frameCount;

        var replay = GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path });
        replay.RunFrames((int)frames);

        // The counter is reached through the type, not through a host, so expecting 1 again and
        // not 2 relies on it starting over with the new host.
        Assert.Equal(1, GlobalEventManager.OnHeroCard.fireCount);
        Assert.Equal(recorded, Dump(replay));
    }

    /// <summary>
    /// A drag cut short by a lost focus: the card goes back and the release that follows gives nothing. The
    /// recording holds the cancel, so the replay does the same.
    /// </summary>
    [Fact]
    public void A_cancelled_drag_gives_nothing_and_replays_as_it_was_played()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 9 });
        var recorder = new InputRecorder(host);
        recorder.Listen();
        var m = host.main;
        host.WaitForHand(20f, cards: 3);
        var card = m.cardFlyIn.cards[1];
        var from = card.transform.position;
        var to = m.paladin.transform.position + new System.Numerics.Vector3(0, 0.8f, 0);
        host.scene.input.PressWorld(from.X, from.Y);
        host.Tick();
        host.scene.input.MoveWorld(to.X, to.Y);
        host.Tick();
        // Shows that the drag had really begun; otherwise the cancel below would prove nothing.
        Assert.True(card.drawOnTop);
        host.scene.input.Cancel();
        host.Tick();
        Assert.False(card.drawOnTop);
        Assert.Equal(from, card.transform.position);
        // The release lands on the hero, where an uncancelled drag would have played the card, and
        // must now count for nothing.
        host.scene.input.ReleaseWorld(to.X, to.Y);
        host.RunSeconds(1f);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
        Assert.Contains(" cancel\n", recorder.text);
        var path = _dir.File("cancelled.script");
        recorder.Save(path);
        var recorded = Dump(host);
        long frames = host.scene.time.frameCount;

        var replay = GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path });
        replay.RunFrames((int)frames);

        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
        Assert.Equal(recorded, Dump(replay));
    }

    [Fact]
    public void The_header_brings_back_the_saved_progress_the_recording_began_with()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(GamePrefs.CauntWaveKey, 5);
        store.SetString(GamePrefs.StartGameKey, "0");
        // The space and the equals sign test the header's quoting, since an equals sign also parts
        // key from value in an entry.
        store.SetString(GamePrefs.CurrentWaveKey, "a b=c");
        // The hash must be that of the content the host will load, or the script is refused before
        // its progress is restored.
        var header = ReplayHeader.Capture(42, store, ContentHash.Of(GameContent.DefaultDirectory()));
        var path = _dir.File("h.script");
        File.WriteAllText(path, header.Format() + "0.5 press 0 0\n0.6 release\n");

        var host = GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path });

        Assert.Equal(42, host.scene.random.seed);
        Assert.Equal(5, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal("a b=c", host.scene.prefs.GetString(GamePrefs.CurrentWaveKey));
        Assert.Equal("1", host.scene.prefs.GetString(GamePrefs.CurrentLocationKey)); // missing at the start, so written afresh
        Assert.Null(host.scene.prefs.path); // a replay never plays over the player's own file
        // Header lines are not steps: only the press and the release count.
        Assert.Equal(2, host.script!.steps.Count);
    }

    [Theory]
    [InlineData("sim restart", InputScript.Kind.SimRestart, 0)]
    [InlineData("sim wave 3", InputScript.Kind.SimWave, 3)]
    [InlineData("sim run -5", InputScript.Kind.SimRun, -5)]
    public void A_simulator_step_goes_to_the_hook_the_host_was_given_and_without_one_is_refused(string line, InputScript.Kind kind, int number)
    {
        var path = _dir.File("sim.script");
        File.WriteAllText(path, "0.1 press 0 0\n0.2 " + line + "\n");

        var ex = Assert.Throws<ContentException>(() => GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, inputScriptPath = path }));
        Assert.Contains("sim.script:2:", ex.Message);
        Assert.Contains("step hook", ex.Message);

        var heard = new List<(InputScript.Kind, int, double)>();
        var host = GameHost.Create(new GameHostOptions
        {
            inMemoryPrefs = true, seed = 1, inputScriptPath = path,
            stepHook = (h, step) => heard.Add((step.kind, step.wave, h.scriptClock)),
        });
        // Half a second of frames, well past the step at 0.2; Assert.Single then shows that it was
        // handed over only once.
        host.RunFrames(30);
        var (k, n, at) = Assert.Single(heard);
        Assert.Equal((kind, number), (k, n));
        Assert.InRange(at, 0.1, 0.2);
    }

    [Fact]
    public void A_seed_that_disagrees_with_the_recording_is_an_error()
    {
        var path = _dir.File("s.script");
        File.WriteAllText(path, ReplayHeader.Capture(7, PreferenceStore.InMemory(), ContentHash.Of(GameContent.DefaultDirectory())).Format());
        var ex = Assert.Throws<ContentException>(() => GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, seed = 8 }));
        Assert.Contains("recorded with seed 7, not 8", ex.Message);
        GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, seed = 7 }); // the same seed is fine
    }

    [Fact]
    public void A_recording_made_on_other_content_is_refused()
    {
        var content = _dir.File("content");
        // Works on a copy, as the test changes a file. The script lies beside the copied folder,
        // not in it, so writing it leaves the hash alone.
        FixtureContent.CopyFolder(GameContent.DefaultDirectory(), content);
        var path = _dir.File("c.script");
        File.WriteAllText(path, ReplayHeader.Capture(7, PreferenceStore.InMemory(), ContentHash.Of(content)).Format());
        // Accepted while the content is untouched, which ties the later refusal to the edit alone.
        GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, contentDirectory = content });

        // Only a comment is added, so no game value differs: a change to the file's text is enough
        // to be refused.
        File.AppendAllText(Path.Combine(content, "waves.json"), "\n// tuned\n");

        var ex = Assert.Throws<ContentException>(() => GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, contentDirectory = content }));
        Assert.Contains("recorded on other content", ex.Message);
    }

    /// <summary>
    /// The hash abc matches no real content, yet the last four cases expect the progress error, so
    /// entries are checked before the content is compared. 1e39 is a well-formed number but beyond
    /// the largest float, about 3.4e38, and is refused like NaN and infinity.
    /// </summary>
    [Theory]
    [InlineData("#! content abc\n", "no valid \"#! seed N\" line")]
    [InlineData("#! seed 1\n", "no \"#! content HASH\" line")]
    [InlineData("#! seed 1\n#! content abc\n#! prefs CAUNT_WAVE=x:3\n", "bad saved-progress entry \"CAUNT_WAVE=x:3\"")]
    [InlineData("#! seed 1\n#! content abc\n#! prefs X=f:NaN\n", "bad saved-progress entry \"X=f:NaN\"")]
    [InlineData("#! seed 1\n#! content abc\n#! prefs X=f:-Infinity\n", "bad saved-progress entry \"X=f:-Infinity\"")]
    [InlineData("#! seed 1\n#! content abc\n#! prefs X=f:1e39\n", "bad saved-progress entry \"X=f:1e39\"")]
    public void A_malformed_header_is_reported(string text, string expected)
    {
        var path = _dir.File("m.script");
        File.WriteAllText(path, text);
        var ex = Assert.Throws<ContentException>(() => GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, inMemoryPrefs = true }));
        Assert.Contains(expected, ex.Message);
    }

    [Theory]
    [InlineData("#! seed 1\n#! content abc\n#! prefs CAUNT_WAVE=x:{0}\n", "bad saved-progress entry \"CAUNT_WAVE=x:yyy")]
    [InlineData("#! seed 1\n#! content {0}\n", "recorded on other content (content yyy")]
    public void A_huge_value_in_a_header_is_quoted_cut(string text, string start)
    {
        var path = _dir.File("h.script");
        // The five million characters are filled in here, which keeps the test case's own
        // arguments short.
        File.WriteAllText(path, string.Format(System.Globalization.CultureInfo.InvariantCulture, text, new string('y', 5_000_000)));

        var ex = Assert.Throws<ContentException>(() => GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, inMemoryPrefs = true }));

        Assert.Contains(start, ex.Message);
        Assert.Contains("characters)", ex.Message);
        // The message may hold the path and some 300 characters more. If it is too long, the
        // failure text is cut as well, so it does not flood the test output.
        Assert.True(ex.Message.Length < path.Length + 300, MessageText.Cut(ex.Message));
    }

    [Fact]
    public void A_sim_wave_that_is_no_wave_is_refused_with_its_line_and_stores_nothing()
    {
        var prefsPath = _dir.File("prefs.json");
        var path = _dir.File("w.script");
        File.WriteAllText(path, "0.5 sim wave 28\n# the last wave above, none below\n1 sim wave 29\n");

        var ex = Assert.Throws<ContentException>(() => GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, prefsPath = prefsPath }));

        Assert.Contains($"input script {path}:3: \"sim wave 29\" is no wave index (0 to 28)", ex.Message);
        Assert.False(File.Exists(prefsPath));
        File.WriteAllText(path, "0.5 sim wave 28\n");
        var host = GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, prefsPath = prefsPath });
        // Thirty frames bring the clock to 0.5; one more makes sure that the step due then has
        // been carried out.
        host.RunFrames(31);
        Assert.Equal(28, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.True(host.Quit());
    }

    [Fact]
    public void A_sim_run_builds_a_fresh_game_that_takes_the_input_due_with_it()
    {
        var path = _dir.File("run.script");
        // Both steps are due at the same time, so their order in the file decides: the run
        // replaces the game first, and the key then goes to the new one.
        File.WriteAllText(path, "0.5 sim run -77\n0.5 key Space\n");
        var host = GameHost.Create(new GameHostOptions { stepHook = SimIntervention.StepHook, inputScriptPath = path, inMemoryPrefs = true, seed = 1 });
        var first = host.scene;

        host.RunFrames(31);

        Assert.NotSame(first, host.scene);
        Assert.Equal(-77, host.scene.random.seed);
        Assert.Equal(-77, host.gameHeader.seed);
        // The script clock belongs to the host and runs on through the change of game: 31 frames,
        // not a count begun again at the fresh start.
        Assert.Equal(31, (int)Math.Round(host.scriptClock * 60));
        // The key pressed with it went to the fresh game: its plaque counted a wave.
        Assert.Equal(2, host.scene.prefs.GetInt(GamePrefs.CurrentWaveKey));
    }
}
