/*
 * Checks the scrolling background: which tile template a stored location selects, how two tiles
 * leap over each other, and when the approach point halts the movement. Fixture builds a scene
 * with two plain tile prefabs and counts stop events; a test then ticks it with chosen frame
 * lengths and reads positions from the controller. The last test builds its own scene with the
 * generated templates to check screen coverage. The stop event is global, so both setups clear the
 * listeners before building anything.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class BackgroundControllerTests
{
    private const float TileHeight = 13f;

    private sealed class Fixture
    {
        public readonly Scene scene;
        public readonly BackgroundController bg;
        public readonly GameObject point;
        public readonly GameObject marker;
        /// <summary>
        /// Runs on over the fixture's whole life, so a second approach is expected to bring it to
        /// 2.
        /// </summary>
        public int stops;

        public Fixture(int? storedLocation = null, float pointY = 4f, float speed = 2.5f)
        {
            // Must come before the listener below is added, or the clearing would remove it too.
            GlobalEventManager.ClearForNewScene();
            scene = new Scene();
            // With no location given the key stays unset, which is how the missing-preference case
            // is reached.
            if (storedLocation is { } loc) scene.prefs.SetInt(GamePrefs.CurrentLocationKey, loc);
            using (scene.Building())
            {
                point = scene.CreateObject("PointEnemy");
                point.transform.position = new Vector3(0, pointY, 0);
                marker = scene.CreateObject("Marker");
                bg = scene.CreateObject("Background").AddComponent<BackgroundController>();
                bg.gameData = new GameData { speedBetweenWaves = speed };
                // Order matters: location 1 picks the first entry, 2 the second and 3 the first
                // again.
                bg.backgroundPrefab = [Tile("Odd"), Tile("Even")];
                bg.pointEnemyObject = point;
                bg.pointEnemyMove = marker;
            }
            GlobalEventManager.OnStopMoveHero.AddListener(() => stops++);
        }

        private static Prefab Tile(string name)
        {
            // 13 * 16 = 208 pixels at 16 pixels a unit gives a tile 13 units high, the height the
            // controller is expected to report.
            var sprite = new Sprite(name, 112, (int)(TileHeight * 16), 16, new Vector2(0.5f, 0.5f));
            return new Prefab(name, s =>
            {
                var go = s.CreateObject(name);
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                return go;
            });
        }

        public int Live(string name)
        {
            int n = 0;
            // Destroyed objects are skipped, so tiles replaced in a rebuild do not add to the
            // count.
            foreach (var o in scene.objects) if (!o.isDestroyed && o.name == name) n++;
            return n;
        }
    }

    [Fact]
    public void MissingLocationReadsAsOneAndLogsTheStartLine()
    {
        var f = new Fixture();
        f.scene.Tick(1 / 60f);
        Assert.Equal(1, f.bg.cauntLocation);
        Assert.True(f.scene.log.Contains("1" + new string('+', 33)));
        Assert.Equal("Odd", f.bg.background1!.name);
        Assert.Equal(TileHeight, f.bg.backgroundHeight, 4);
        Assert.False(f.bg.isBackgroundChanged);
    }

    [Fact]
    public void LocationTwoRebuildsFromTheEvenTemplateOnTheFirstFrame()
    {
        var f = new Fixture(storedLocation: 2);
        f.scene.Tick(1 / 60f);
        // Start built even tiles, then the first frame's template check destroyed and rebuilt them.
        Assert.True(f.bg.isBackgroundChanged);
        Assert.Equal("Even", f.bg.background1!.name);
        Assert.Equal(2, f.Live("Even"));
        float step = 2.5f / 60f;
        // The rebuilt tiles start at 4 and 30 and still scroll in that same frame, by 2.5 / 60, to
        // about 3.958 and 29.958.
        Assert.Equal(4f - step, f.bg.background1.transform.position.Y, 4);
        Assert.Equal(4f + 2 * TileHeight - step, f.bg.background2!.transform.position.Y, 4);
    }

    [Fact]
    public void ALongFrameLeapFrogsExactlyTwoTileHeightsAboveTheOtherTile()
    {
        // Starting the point at 100 leaves 102 units to the stop height of -2, about 40 seconds at
        // this speed, so the scrolling does not halt during the test.
        var f = new Fixture(pointY: 100f);
        f.scene.Tick(1 / 60f);
        f.scene.Tick(10f); // 25 units in one frame: tile 1 falls far below −H
        var y1 = f.bg.background1!.transform.position.Y;
        var y2 = f.bg.background2!.transform.position.Y;
        Assert.Equal(y2 + 2 * TileHeight, y1, 3);
    }

    // Frames of 1/60 s then 10 s (25 units at 2.5 a second), against 13-unit tiles at 4 and 30.
    [Theory]
    [InlineData(1, 3.9583f, 29.9583f)]           // nothing falls below −13 yet
    [InlineData(2, 30.9583f, 4.9583f)]           // tile 1 at −21.04 leaps to tile 2 + 26
    [InlineData(3, 5.9583f, 31.9583f)]           // tile 2 at −20.04 leaps to tile 1 + 26
    [InlineData(4, 32.9583f, 6.9583f)]           // and tile 1 again
    public void EachTileLeapFrogsToTwoTileHeightsAboveTheOther(int frames, float tile1, float tile2)
    {
        var f = new Fixture(pointY: 100f);
        f.scene.Tick(1 / 60f);
        for (int i = 1; i < frames; i++) f.scene.Tick(10f);
        Assert.Equal(tile1, f.bg.background1!.transform.position.Y, 3);
        Assert.Equal(tile2, f.bg.background2!.transform.position.Y, 3);
    }

    [Fact]
    public void StopEventFiresOncePerApproach()
    {
        var f = new Fixture();
        // The point covers the 6 units from 4 to -2 in about 144 frames; the remaining frames
        // would expose a repeated event.
        for (int i = 0; i < 600; i++) f.scene.Tick(1 / 60f);
        Assert.Equal(1, f.stops);
        Assert.False(f.bg.isMoving);
        // The halt comes on the first frame at or past -2, so the point may overshoot by part of a
        // step.
        Assert.True(f.point.transform.position.Y <= -2f);

        // Puts the point and the marker back at height 4 and starts a new approach, which earns
        // its own stop event.
        f.bg.InitializeBackgroundController();
        Assert.Equal(4f, f.point.transform.position.Y);
        Assert.Equal(new Vector3(0, 4, 0), f.marker.transform.position);
        for (int i = 0; i < 600; i++) f.scene.Tick(1 / 60f);
        Assert.Equal(2, f.stops);
    }

    [Fact]
    public void ApproachPointBelowTheStopHeightHaltsOnTheFirstFrame()
    {
        var f = new Fixture(pointY: -5f);
        f.scene.Tick(1 / 60f);
        Assert.Equal(1, f.stops);
        // The point moves before the height is tested, so even a point already below the stop
        // travels one step, to about -5.042.
        Assert.Equal(-5f - 2.5f / 60f, f.point.transform.position.Y, 4);
    }

    [Fact]
    public void WhileHaltedTheTemplateCheckStillRunsButNothingScrolls()
    {
        var f = new Fixture(pointY: -5f);
        f.scene.Tick(1 / 60f);
        f.scene.prefs.SetInt(GamePrefs.CurrentLocationKey, 2);
        f.bg.ResetMovingObjectPosition();
        // Called after the reset so that the controller is halted during the next tick. The stop
        // count stays at 1, so this call does not raise the event.
        f.bg.StopMovement();
        f.scene.Tick(1 / 60f);
        Assert.Equal("Even", f.bg.background1!.name);
        Assert.Equal(4f, f.bg.background1.transform.position.Y, 4); // rebuilt at the start, not scrolled
        // The reset goes to height 4, not to the -5 at which this fixture placed the point.
        Assert.Equal(4f, f.point.transform.position.Y, 4);
        Assert.Equal(1, f.stops);

        f.scene.prefs.SetInt(GamePrefs.CurrentLocationKey, 3);
        f.bg.ResetMovingObjectPosition();
        f.scene.Tick(1 / 60f);
        Assert.Equal("Odd", f.bg.background1!.name);
        Assert.Equal(0, f.Live("Even"));
    }

    [Fact]
    public void GeneratedTilesAlwaysCoverTheScreenWhileLeapFrogging()
    {
        GlobalEventManager.ClearForNewScene();
        var scene = new Scene();
        var sprites = new SpriteLibrary();
        BackgroundController bg;
        using (scene.Building())
        {
            var point = scene.CreateObject("PointEnemy");
            // At most 3000 frames of 0.205 s at speed 3 scroll under 1850 units, so a point at a
            // million cannot reach the stop.
            point.transform.position = new Vector3(0, 1e6f, 0);
            bg = scene.CreateObject("Background").AddComponent<BackgroundController>();
            bg.gameData = new GameData { speedBetweenWaves = 3 };
            bg.backgroundPrefab = BackgroundTemplates.Create(sprites, 3);
            bg.pointEnemyObject = point;
            bg.pointEnemyMove = scene.CreateObject("Marker");
        }
        // The fixed seed repeats the same uneven frame lengths, between 0.005 and 0.205 s, on each
        // run.
        var rng = new Random(5);
        for (int i = 0; i < 3000; i++)
        {
            scene.Tick(0.005f + (float)rng.NextDouble() * 0.2f);
            var spans = new List<(float lo, float hi)>();
            foreach (var r in scene.renderers)
            {
                if (r is not SpriteRenderer s || s.isDestroyed) continue;
                var b = s.bounds;
                spans.Add((b.min.Y, b.max.Y));
            }
            // Sorts by lower edge, which the sweep below relies on to meet the spans from the
            // bottom up.
            spans.Sort();
            float covered = -6f;
            foreach (var (lo, hi) in spans)
                if (lo <= covered + 1e-4f) covered = MathF.Max(covered, hi);
            Assert.True(covered >= 6f, $"frame {i}: screen covered only up to {covered}");
        }
    }
}
