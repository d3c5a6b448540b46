using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;
using Deckmarch.Game.Scenes;
using static Deckmarch.Engine.PreferenceStore;

namespace Deckmarch.SaveCrashChild;

/// <summary>
/// Saves progress the way the game does (the file written off the game thread, the moment waiting for it as
/// a quit does), for a parent that kills it with SIGKILL in the middle.
/// "MOMENT PREFS STEP": does the moment's saves and, at STEP of its last save, prints "at STEP" and waits to be killed.
/// "MOMENT PREFS loop": repeats the moment with CAUNT_WAVE = 1, 2, 3, … up to 20 and prints "saved N" after each save.
/// MOMENT is startup, won, loss or quit.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: MOMENT PREFS STEP|loop");
            return 2;
        }
        string moment = args[0], path = args[1];
        var log = new Log(Console.Error);
        if (args[2] == "loop")
        {
            for (int n = 1; ; n++)
            {
                // A start-up with a wave index past the wave list starts again from 0, which would look like a lost
                // save: a loop the kill has not ended by then waits for it at the last save.
                if (n > LoopSaves) Thread.Sleep(Timeout.Infinite);
                var store = PreferenceStore.Open(path, log, background: true);
                Do(moment, store, n);
                store.Flush();
                Console.Out.WriteLine("saved " + n);
                Console.Out.Flush();
            }
        }
        var step = Enum.Parse<SaveStep>(args[2]);
        if (moment is "won" or "loss") return EndLevel(moment, path, step);
        var prefs = PreferenceStore.Open(path, log, background: true);
        // Only the moment's last save stops, so the earlier ones have reached the disk: each save asked for
        // while the writer is idle is written, in order, so the writes can be counted.
        int saves = SavesOf(moment), writes = 0;
        prefs.saveStepHook = s =>
        {
            if (s == SaveStep.TempWritten) writes++;
            if (s != step || writes != saves) return;
            Console.Out.WriteLine("at " + s);
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
        Do(moment, prefs, moment == "loss" ? 0 : prefs.GetInt(GamePrefs.CauntWaveKey) + 1);
        prefs.Flush();
        Console.Out.WriteLine("done");
        return 0;
    }

    /// <summary>A won or lost level ended by the real combat, in the real scene, on the real file.</summary>
    private static int EndLevel(string moment, string path, SaveStep step)
    {
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1, logOutput = Console.Error });
        // The first tick starts the components, so the display hears the level's end as in the game; the
        // start-up's own saves are on disk before the level's is watched.
        host.Tick();
        var prefs = host.scene.prefs;
        prefs.Flush();
        prefs.saveStepHook = s =>
        {
            if (s != step) return;
            Console.Out.WriteLine("at " + s);
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
        using (host.Enter())
        {
            if (moment == "won") host.main.combatSystem.NextLevel();
            else host.main.combatSystem.RestartLevel();
        }
        prefs.Flush();
        Console.Out.WriteLine("done");
        return 0;
    }

    // Well inside the shipped list of 29 waves.
    private const int LoopSaves = 20;

    private static int SavesOf(string moment) => moment == "startup" ? 2 : 1;

    /// <summary>The moment's writes and saves; <paramref name="n"/> is the wave index the moment leaves stored.</summary>
    private static void Do(string moment, PreferenceStore prefs, int n)
    {
        switch (moment)
        {
            case "startup":
                // A start after a restart: the display keys are gone and the real start-up writes them again.
                prefs.SetInt(GamePrefs.CauntWaveKey, n);
                prefs.DeleteKey(GamePrefs.CurrentLocationKey);
                prefs.DeleteKey(GamePrefs.CurrentWaveKey);
                var scene = new Scene(prefs, prefs.saveStepHook == null ? new Log() : new Log(Console.Error), new GameRandom(1));
                MainScene.Build(scene, GameContent.Load(GameContent.DefaultDirectory()));
                break;
            case "won":
                // The wave index is stored and saved; the display counts its wave after the save.
                prefs.SetInt(GamePrefs.CauntWaveKey, n);
                prefs.Save();
                prefs.SetInt(GamePrefs.CurrentWaveKey, n + 1);
                break;
            case "loss":
                prefs.SetInt(GamePrefs.CauntWaveKey, n);
                prefs.Save();
                prefs.DeleteKey(GamePrefs.CurrentLocationKey);
                prefs.DeleteKey(GamePrefs.CurrentWaveKey);
                break;
            case "quit":
                // The display's unsaved writes reach the disk with the save at quit.
                prefs.SetInt(GamePrefs.CauntWaveKey, n);
                prefs.SetInt(GamePrefs.CurrentLocationKey, n);
                prefs.SetInt(GamePrefs.CurrentWaveKey, n);
                prefs.Save();
                break;
            default:
                throw new ArgumentException("unknown moment " + moment);
        }
    }
}
