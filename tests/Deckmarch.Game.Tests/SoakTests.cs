using Deckmarch.Engine;
using Deckmarch.Game;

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
        var dir = new TempFolder("deckmarch-soak");
        var r = SimRunner.Run(new SimOptions { waves = 60, policy = policy, seed = seed, stuckDirectory = dir.path });

        string why = string.Join("\n", r.messages);
        Assert.True(r.stuck == 0 && r.errors == 0, $"stuck {r.stuck}, errors {r.errors}:\n{why}");
        Assert.Equal(60, r.decided);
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
        run.Frame();
        // The deal is a routine: without it no card ever comes and the New hand button never shows.
        run.host.scene.StopAllRoutines();
        while (run.result.stuck == 0 && run.host.scene.time.timeAsDouble < 400) run.Frame();

        Assert.Equal(1, run.result.stuck);
        Assert.Equal(1, run.result.Wave(0).losses);
        var files = Directory.GetFiles(dir.path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["stuck-smart-seed5-1.json", "stuck-smart-seed5-1.script"], files);
        var script = InputScript.Load(dir.File("stuck-smart-seed5-1.script"));
        Assert.Equal("5", script.header["seed"]);
        Assert.Contains(run.result.messages, m => m.Contains("stuck at") && m.Contains("wave 0"));

        // The bot presses the restart popup's button and the party fights the wave again.
        int stops = GlobalEventManager.OnStopMoveHero.fireCount;
        while (GlobalEventManager.OnStopMoveHero.fireCount == stops && run.host.scene.time.timeAsDouble < 600) run.Frame();
        Assert.Equal(stops + 1, GlobalEventManager.OnStopMoveHero.fireCount);
        Assert.Equal(0, run.host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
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
        Assert.True(f.controller.handLocked);
        Assert.True(bot.TryLegalMove(), "a hand on its way was taken for a game with no move");
    }

    // The monkey's keys may have picked up the last card; the legal move's drag must still give it.
    [Fact]
    public void The_legal_move_gives_a_card_the_keys_have_picked_up()
    {
        var f = CardInputFixture.Create(("Health", 4));
        var bot = SimBot.Create(SimPolicy.Random, f.host, new InputRecorder(f.host), 3);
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

        Assert.Equal(1, GlobalEventManager.OnHeroCard.fireCount);
    }

    private sealed class FailsOnce : Component
    {
        private bool _failed;

        protected override void Update()
        {
            if (_failed) return;
            _failed = true;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    public static TheoryData<string> Faults() => ["exception", "health above max", "negative armour"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_logged_failure_or_a_broken_rule_is_counted_as_an_error(string fault)
    {
        var run = SimRunner.Start(new SimOptions { waves = 1, policy = SimPolicy.Smart, seed = 6 });
        for (int i = 0; i < 60; i++) run.Frame();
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
        run.Frame();

        Assert.True(run.result.errors >= 1, "no leak reported");
        Assert.Contains(run.result.messages, m => m.Contains("scene objects outside the enemies"));
    }
}
