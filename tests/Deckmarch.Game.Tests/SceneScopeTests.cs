/*
 * Checks that the static event channels act on the scene current on the calling thread, and that
 * scopes and ticks put back whatever was current before. Every test does its work through
 * OnFreshThread, so it starts with no scene entered, and brings the results back to the test's
 * thread to be asserted. The later tests cover replaced games: a call in progress moves on to the
 * new scene, finished games can be collected, and two games ticked in step do not disturb each
 * other.
 */
using System.Runtime.CompilerServices;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>Each game hears only its own channels, whichever thread builds or ticks it.</summary>
public class SceneScopeTests
{
    // A thread of its own: the test's own scope (every scene it makes is entered) stays behind.
    private static T OnFreshThread<T>(Func<T> work)
    {
        // Both locals are written on the new thread and read only after Join, which makes the
        // writes visible here without a lock.
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception left unhandled on a plain thread would end the whole test process, so
            // it is carried across and rethrown wrapped, its own stack trace kept as the inner
            // exception.
            try { result = work(); }
            catch (Exception ex) { failure = ex; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new AggregateException(failure);
        return result;
    }

    [Fact]
    public void A_send_or_a_listener_outside_every_scene_throws()
    {
        var failures = OnFreshThread(() => new[]
        {
            Record.Exception(GlobalEventManager.SendNextLevel),
            Record.Exception(() => GlobalEventManager.OnStopMoveHero.AddListener(() => { })),
        });
        Assert.All(failures, f => Assert.IsType<InvalidOperationException>(f));
    }

    [Fact]
    public void A_scope_restores_the_scene_it_found_and_a_tick_leaves_its_thread_as_it_was()
    {
        // The first send happens with b current and the second with a current again, so each
        // listener must count exactly 1. A leaking scope or tick would give a count of 0 or 2.
        var (outer, inner, between, after, heardOuter, heardInner) = OnFreshThread(() =>
        {
            var a = new Scene();
            var b = new Scene();
            int heardA = 0, heardB = 0;
            using (a.Enter()) GlobalEventManager.OnNextLevel.AddListener(() => heardA++);
            using (b.Enter()) GlobalEventManager.OnNextLevel.AddListener(() => heardB++);
            Scene? seenOuter, seenInner, seenBetween;
            using (a.Enter())
            {
                using (b.Enter())
                {
                    seenInner = Scene.Current;
                    GlobalEventManager.SendNextLevel();
                }
                seenOuter = Scene.Current;
                // Ticking b inside a's scope makes the tick enter another scene; seenBetween shows
                // that a is current again afterwards.
                b.Tick(1f / 60f);
                seenBetween = Scene.Current;
                GlobalEventManager.SendNextLevel();
            }
            return (seenOuter, seenInner, seenBetween, Scene.Current, heardA, heardB);
        });
        Assert.NotSame(outer, inner);
        Assert.Same(outer, between);
        Assert.Null(after);
        Assert.Equal(1, heardOuter);
        Assert.Equal(1, heardInner);
    }

    [Fact]
    public void A_game_built_on_one_thread_and_ticked_on_another_hears_its_own_channels_there()
    {
        var host = OnFreshThread(() => GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 4 }));
        var (stops, left) = OnFreshThread(() =>
        {
            // The condition reads the static channel, so it works only if RunUntil has the host's
            // scene entered on this thread. Once it returns no scene is current, and the count is
            // read through Of(host.scene) instead. A run that never halts within 20 seconds yields
            // 0 and fails the check for 1.
            bool halted = host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount > 0, 20f);
            return (halted ? GlobalEventManager.Of(host.scene).onStopMoveHero.fireCount : 0, Scene.Current);
        });
        Assert.Equal(1, stops);
        Assert.Null(left);
    }

    [Fact]
    public void A_fresh_start_in_the_middle_of_a_call_goes_on_in_the_fresh_game()
    {
        var (entered, fresh, afterScope) = OnFreshThread(() =>
        {
            var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 2 });
            host.Tick();
            Scene? inside;
            using (host.Enter())
            {
                // The game is replaced inside the inner scope, so closing that scope must leave
                // the outer one on the fresh scene, not on the finished one it was opened with.
                using (host.Enter()) host.StartFresh(9);
                inside = Scene.Current;
            }
            return (inside, host.scene, Scene.Current);
        });
        Assert.Same(fresh, entered);
        Assert.Null(afterScope);
    }

    // Scenes made and handed over in a call of their own, so no local of the test's holds them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Scene finished, WeakReference successor) HandOverToOneNobodyKeeps()
    {
        var finished = new Scene();
        var successor = new Scene();
        finished.HandOver(successor);
        return (finished, new WeakReference(successor));
    }

    [Fact]
    public void A_finished_scene_held_by_someone_keeps_no_hold_on_the_game_that_replaced_it()
    {
        var (finished, successor) = OnFreshThread(HandOverToOneNobodyKeeps);
        // The first collection finds what is unreachable, the wait lets finalizers run, and the
        // second collection frees what those finalizers had still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(successor.IsAlive, "the successor of a finished scene was kept alive by it");
        // Keeps the finished scene reachable through the collections; otherwise the successor
        // could die just because its holder did, and the test would prove nothing.
        GC.KeepAlive(finished);
    }

    // Plays until the runner has built this many fresh games, then a few frames of the last: each finished
    // game's scene and its scene's root, watched without holding them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> FinishedGames(SimRunner run, int games)
    {
        var finished = new List<WeakReference>();
        // A change of the host's scene marks the next game. Each pass adds two weak references, so
        // 4 games give 8 to check.
        for (int built = 0; built < games; built++)
        {
            var scene = new WeakReference(run.host.scene);
            var main = new WeakReference(run.host.main);
            while (run.host.scene == scene.Target) run.Frame();
            finished.Add(scene);
            finished.Add(main);
        }
        for (int i = 0; i < 60; i++) run.Frame();
        return finished;
    }

    [Fact]
    public void The_game_of_a_finished_run_is_collected_once_the_next_one_plays()
    {
        var alive = OnFreshThread(() =>
        {
            var run = SimRunner.Start(new SimOptions { waves = 1000, policy = SimPolicy.Careless, seed = 3 });
            var finished = FinishedGames(run, 4);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // The runner stays alive past the collections, so what was freed was freed although
            // the runner and its current game were still in use.
            GC.KeepAlive(run);
            return finished.Select(w => w.IsAlive).ToArray();
        });
        Assert.All(alive, a => Assert.False(a, "a finished run's game is still reachable: " + string.Join(",", alive)));
    }

    /// <summary>
    /// The baseline: one game played with no other beside it, its end state dumped as text so that
    /// two runs can be compared whole.
    /// </summary>
    private static string PlayAlone(int seed, int frames)
    {
        var run = SimRunner.Start(new SimOptions { waves = 1000, policy = SimPolicy.Smart, seed = seed });
        for (int i = 0; i < frames; i++) run.Frame();
        return StateDump.Build(run.host).ToJsonString();
    }

    [Fact]
    public void Two_games_ticked_side_by_side_on_two_threads_end_as_each_does_alone()
    {
        const int frames = 4000;
        int[] seeds = [5, 6];
        // ToArray plays the solo games here, one after the other, before any side-by-side thread
        // starts.
        var alone = seeds.Select(s => OnFreshThread(() => PlayAlone(s, frames))).ToArray();
        // If both seeds ended alike, the comparison at the end could not show one game leaking
        // into the other.
        Assert.NotEqual(alone[0], alone[1]);

        // Frame by frame in step, so that each game's sends fall between the other's.
        using var inStep = new Barrier(seeds.Length);
        var together = new string[seeds.Length];
        var failures = new Exception?[seeds.Length];
        // The closing ToArray matters: a lazy query would make new threads on each enumeration,
        // and the Join loop would then meet threads that were never started.
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            try
            {
                var run = SimRunner.Start(new SimOptions { waves = 1000, policy = SimPolicy.Smart, seed = seed });
                for (int f = 0; f < frames; f++)
                {
                    inStep.SignalAndWait();
                    run.Frame();
                }
                together[i] = StateDump.Build(run.host).ToJsonString();
            }
            catch (Exception ex)
            {
                failures[i] = ex;
                // A failed thread leaves the barrier, or the other would wait for it forever and
                // Join would never return.
                inStep.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        // Checked before the dumps, since a failed thread leaves its slot in together null and the
        // real cause would be hidden behind a mismatch.
        Assert.All(failures, f => Assert.Null(f));
        Assert.Equal(alone, together);
    }
}
