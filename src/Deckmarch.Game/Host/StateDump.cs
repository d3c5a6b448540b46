using System.Text.Json;
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>A JSON snapshot of the running game, for bots, tests and bug reports.</summary>
public static class StateDump
{
    public static JsonObject Build(GameHost host)
    {
        var scene = host.scene;
        var prefs = new JsonObject();
        foreach (var key in scene.prefs.keys.OrderBy(k => k, StringComparer.Ordinal))
            prefs[key] = JsonValue.Create(scene.prefs.GetRaw(key));

        var events = new JsonObject();
        foreach (var c in GlobalEventManager.AllChannels) events[c.name] = c.fireCount;

        var log = new JsonArray();
        foreach (var e in scene.log.entries)
            log.Add(new JsonObject { ["frame"] = e.frame, ["level"] = e.level.ToString().ToLowerInvariant(), ["message"] = e.message });

        var bg = host.main.backgroundController;
        return new JsonObject
        {
            ["frame"] = scene.time.frameCount,
            ["time"] = Math.Round(scene.time.timeAsDouble, 4),
            ["prefs"] = prefs,
            ["events"] = events,
            ["background"] = new JsonObject
            {
                ["isMoving"] = bg.isMoving,
                ["cauntLocation"] = bg.cauntLocation,
                ["isBackgroundChanged"] = bg.isBackgroundChanged,
                ["backgroundHeight"] = bg.backgroundHeight,
                ["pointEnemyY"] = Math.Round(host.main.pointEnemyObject.transform.position.Y, 4),
            },
            ["log"] = log,
        };
    }

    public static void Write(GameHost host, string path)
    {
        var text = Build(host).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
