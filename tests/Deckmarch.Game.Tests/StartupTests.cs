using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

public class StartupTests
{
    [Fact]
    public void FreshStoreGetsTheFourDefaultsSavedAndTheStartLine()
    {
        var dir = Directory.CreateTempSubdirectory("deckmarch-prefs");
        var path = Path.Combine(dir.FullName, "p.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();

        var values = JsonNode.Parse(File.ReadAllText(path))!["values"]!;
        Assert.Equal("0", values["START_GAME"]!["value"]!.GetValue<string>());
        Assert.Equal(0, values["CAUNT_WAVE"]!["value"]!.GetValue<int>());
        Assert.Equal("string", values["CurrentLocation"]!["type"]!.GetValue<string>());
        Assert.Equal("1", values["CurrentWave"]!["value"]!.GetValue<string>());
        Assert.Equal(60, host.scene.time.targetFrameRate);
        Assert.Equal(1, host.main.backgroundController.cauntLocation);
        Assert.True(host.scene.log.Contains("1" + new string('+', 33)));
    }

    [Fact]
    public void ExistingProgressIsLeftUntouched()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("CAUNT_WAVE", 5);
        prefs.SetInt("CurrentLocation", 2);
        var scene = new Scene(prefs);
        var main = MainScene.Build(scene, GameContent.Load(GameContent.DefaultDirectory()));
        scene.Tick(1 / 60f);
        Assert.Equal(5, prefs.GetInt("CAUNT_WAVE"));
        Assert.Equal(2, main.backgroundController.cauntLocation);
        Assert.Equal(0, prefs.saveCount - 2); // only the two missing keys were written and saved
    }

    [Fact]
    public void CorruptPrefsFileIsSetAsideAndTheGameStartsFresh()
    {
        var dir = Directory.CreateTempSubdirectory("deckmarch-prefs");
        var path = Path.Combine(dir.FullName, "p.json");
        File.WriteAllText(path, "{ not json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(0, host.scene.prefs.GetInt("CAUNT_WAVE", -1));
        Assert.Contains(host.scene.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("unreadable"));
    }
}
