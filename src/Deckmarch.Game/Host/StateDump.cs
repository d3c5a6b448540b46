/*
 * Gathers the state of a running game into one JSON tree, which Build returns and Write saves as
 * indented text. Build enters the scene, has the records store the time played, and only then
 * reads the preferences; private helpers and ScreenDump supply the larger sections. Building is
 * therefore not a pure read, since each call stores the time played again. Positions are rounded
 * to four decimals, which keeps float noise out of the text.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Scenes;
using Deckmarch.Game.Tutorial;

namespace Deckmarch.Game.Host;

/// <summary>A JSON snapshot of the running game, for bots, tests and bug reports.</summary>
public static class StateDump
{
    public static JsonObject Build(GameHost host)
    {
        var scene = host.scene;
        // Held until the method returns, so the helpers called in the return expression also run
        // while the scene is entered.
        using var entered = scene.Enter();
        // The time played is kept by the records until a save writes it: the dump shows what a save would write now.
        host.main.records.StoreTimePlayed();
        // Must follow StoreTimePlayed, or the dump would show the older stored time. Ordinal
        // sorting gives the keys the same order under any culture, so two dumps can be compared
        // line by line.
        var prefs = new JsonObject();
        foreach (var key in scene.prefs.keys.OrderBy(k => k, StringComparer.Ordinal))
            // Typed values: a value created from an untyped object needs reflection to be written.
            prefs[key] = scene.prefs.GetRaw(key) switch
            {
                int i => JsonValue.Create(i),
                long l => JsonValue.Create(l),
                float f => JsonValue.Create(f),
                string t => JsonValue.Create(t),
                _ => null,
            };

        var events = new JsonObject();
        // Assigning through the indexer means that a repeated channel name would overwrite the
        // earlier count, where Add would throw.
        foreach (var c in GlobalEventManager.Of(scene).allChannels) events[c.name] = c.fireCount;

        // The casts to JsonNode here and in the helpers choose JsonArray's plain Add over its
        // generic one, which relies on reflection-based serialization.
        var log = new JsonArray();
        foreach (var e in scene.log.entries)
            log.Add((JsonNode)new JsonObject { ["frame"] = e.frame, ["level"] = e.level.ToString().ToLowerInvariant(), ["message"] = e.message });

        var bg = host.main.backgroundController;
        // The wave appears twice on purpose of reading: "wave" comes from the wave manager and
        // "display" from ControllerWave, so a disagreement between them is visible. "enemies" and
        // "waiting" are two separate lists put through the same helper.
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
            ["wave"] = new JsonObject
            {
                ["currentWave"] = host.main.waveManager.currentWave,
                ["waveText"] = host.main.waveManager.waveText.text,
                ["waveCount"] = host.main.waveManager.waves.Length,
            },
            ["combat"] = Combat(host.main),
            ["popups"] = Popups(host.main),
            ["screen"] = ScreenDump.Build(host),
            ["display"] = Display(host.main.controllerWave),
            ["tutorial"] = Tutorial(host.main.toggleObjects),
            ["cardInput"] = CardInput(host.main),
            ["hand"] = Hand(host.main),
            ["heroes"] = Heroes(host.main),
            ["enemies"] = Enemies(host.main.enemyManager.enemyList),
            ["waiting"] = Enemies(host.main.waveManager.spawnedEnemies),
            ["turnLog"] = TurnLog(host.main.turnLog),
            ["log"] = log,
        };
    }

    /// <summary>
    /// Keeps only each line's text, in the log's own order. The cast turns a string into a JSON
    /// value.
    /// </summary>
    private static JsonArray TurnLog(Chronicle.TurnLog log)
    {
        var list = new JsonArray();
        foreach (var line in log.lines) list.Add((JsonNode?)line.text);
        return list;
    }

    /// <summary>
    /// The hero attack count is held by the hero manager, while the other three values belong to
    /// the combat system.
    /// </summary>
    private static JsonObject Combat(MainScene main) => new()
    {
        ["cauntHeroAttacks"] = main.heroManager.cauntHeroAttacks,
        ["cauntAttackHero"] = main.combatSystem.cauntAttackHero,
        ["isGameOver"] = main.combatSystem.isGameOver,
        ["cardPhaseOpen"] = main.combatSystem.cardPhaseOpen,
    };

    /// <summary>
    /// Reads each root's own active flag, not activeInHierarchy, so the state of its parents is not
    /// taken into account.
    /// </summary>
    private static JsonObject Popups(MainScene main) => new()
    {
        ["victory"] = main.victoryPopup.root.activeSelf,
        ["restart"] = main.restartPopup.root.activeSelf,
    };

    /// <summary>
    /// Puts the numbers held by the display beside the texts it shows, so a stale label can be told
    /// from a wrong number.
    /// </summary>
    private static JsonObject Display(ControllerWave display) => new()
    {
        ["world"] = display.currentLocation,
        ["wave"] = display.currentWave,
        ["sliderValue"] = display.waveSlider.value,
        ["sliderMax"] = display.waveSlider.maxValue,
        ["worldText"] = display.worldText.text,
        ["waveText"] = display.waveText.text,
    };

    // Cards by their place in the hand (-1 when outside it), so a dump reads without object names.
    private static JsonObject CardInput(MainScene main)
    {
        var controller = main.cardController;
        var held = controller.heldCard;
        // A held card can be non-null yet already destroyed. No component is asked of it then, and
        // "dragging" falls back to false, while its position is still written.
        var drag = held != null && !held.isDestroyed ? held.GetComponent<DragDropCard>() : null;
        return new JsonObject
        {
            ["tapGateOpen"] = !controller.isMoving,
            ["handLocked"] = controller.handLocked,
            ["selected"] = HandCard(main, controller.currentSelection),
            ["keyboard"] = new JsonObject
            {
                ["chosen"] = HandCard(main, main.keyboardPlay.chosenCard),
                ["picked"] = main.keyboardPlay.picked,
                ["target"] = main.keyboardPlay.target?.name,
                ["button"] = main.keyboardPlay.focusedButton?.gameObject.name,
            },
            ["held"] = held == null ? null : new JsonObject
            {
                ["card"] = HandCard(main, held),
                ["dragging"] = drag?.isDragging ?? false,
                ["x"] = Math.Round(held.transform.position.X, 4),
                ["y"] = Math.Round(held.transform.position.Y, 4),
            },
        };
    }

    /// <summary>
    /// No card gives JSON null, while a card outside the hand gives an object with index -1. A
    /// destroyed card loses its name and value but is still looked up in the list. The third card
    /// in the hand has index 2, which is also its place in the "cards" array that Hand writes.
    /// </summary>
    private static JsonObject? HandCard(MainScene main, GameObject? card)
    {
        if (card == null) return null;
        var ui = card.isDestroyed ? null : card.GetComponent<CardUI>();
        return new JsonObject
        {
            ["index"] = main.cardFlyIn.cards.IndexOf(card),
            ["name"] = ui?.card?.cardName,
            ["value"] = ui?.cardValueMerger,
        };
    }

    private static JsonObject Hand(MainScene main)
    {
        var hand = main.cardFlyIn;
        var cards = new JsonArray();
        foreach (var card in hand.cards)
        {
            var ui = card.GetComponent<CardUI>();
            var p = card.transform.position;
            // Worked out from where the card stands at this moment, whereas "flyingTo" asks the
            // hand about the card itself, so the two may differ.
            int slot = hand.SlotAt(p);
            cards.Add((JsonNode)new JsonObject
            {
                ["name"] = ui?.card?.cardName,
                ["cardValueMerger"] = ui?.cardValueMerger,
                ["x"] = Math.Round(p.X, 4),
                ["y"] = Math.Round(p.Y, 4),
                ["z"] = Math.Round(p.Z, 4),
                ["slot"] = slot,
                ["flyingTo"] = hand.IncomingSlot(card),
            });
        }
        // Copied from the hand's own flags and not derived from the cards above, so a slot marked
        // wrongly shows up against the card positions.
        var occupied = new JsonArray();
        foreach (bool o in hand.occupiedPositions) occupied.Add((JsonNode)o);
        var dealer = main.cardManager;
        return new JsonObject
        {
            ["cards"] = cards,
            ["occupiedPositions"] = occupied,
            ["shown"] = new JsonObject
            {
                ["cardPoint"] = dealer.cardPoint.activeSelf,
                ["cardsDeck"] = dealer.cardsDeck.activeSelf,
                ["confirmButton"] = dealer.confirmButton.activeSelf,
            },
            ["deckX"] = Math.Round(dealer.cardDeckObject.transform.position.X, 4),
        };
    }

    /// <summary>
    /// With no active hint, the name is written as null and the key stays in the object.
    /// </summary>
    private static JsonObject Tutorial(ToggleObjects tutorial) => new()
    {
        ["running"] = tutorial.isRunning,
        ["activeHint"] = tutorial.activeHint?.name,
    };

    private static JsonArray Heroes(MainScene main)
    {
        var list = new JsonArray();
        // The order is fixed, and dead or inactive heroes are listed too, so index 0 is the
        // paladin in every dump. Readers must look at "heroDeath" and "active" and not at the
        // array's length.
        foreach (var h in (ReadOnlySpan<Hero>)[main.paladin, main.ranger, main.mage])
        {
            list.Add((JsonNode)new JsonObject
            {
                ["type"] = h.heroType.ToString(),
                ["currentHP"] = h.currentHP,
                ["baseHP"] = h.baseHP,
                ["currentArmor"] = h.currentArmor,
                ["baseDMG"] = h.baseDMG,
                ["heroDeath"] = h.heroDeath,
                ["active"] = h.gameObject.activeSelf,
            });
        }
        return list;
    }

    /// <summary>
    /// Serves both the enemies in play and the spawned ones still held by the wave manager, keeping
    /// each list's order.
    /// </summary>
    private static JsonArray Enemies(List<Enemy> enemies)
    {
        var list = new JsonArray();
        foreach (var e in enemies)
        {
            list.Add((JsonNode)new JsonObject
            {
                // The runtime class name is written, so renaming an enemy class changes the dump's
                // contents for its readers.
                ["kind"] = e.GetType().Name,
                ["currentHP"] = e.currentHP,
                ["currentArmor"] = e.currentArmor,
                ["baseDMG"] = e.baseDMG,
            });
        }
        return list;
    }

    public static void Write(GameHost host, string path)
    {
        // The whole text is made before the disk is touched, so an exception while building leaves
        // an earlier dump at that path as it was.
        var text = Build(host).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // Made absolute first, because a bare name such as "dump.json" has an empty directory
        // part, which CreateDirectory rejects. The path must name a file, not a root, since a root
        // has no parent directory.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Replaces a file already at that path.
        File.WriteAllText(full, text);
    }
}
