using System.Collections;
using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.BackgroundControllers;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Enemies;

/// <summary>
/// Puts a level's wave on the field: clears the previous one, creates every enemy at the spawn points,
/// sets the background scrolling and hands up to three enemies to the roster, moving one to a free
/// fighting point where one is free. Enemies beyond three wait and step in as roster enemies fall.
/// </summary>
public sealed class WaveManager : Component
{
    public const int FightingPoints = 3;
    /// <summary>From the last enemy's creation to the background setting off.</summary>
    public const float ScrollStartDelay = 0.1f;
    /// <summary>The approach marker sinks one unit over this when an enemy takes a fighting point.</summary>
    public const float MarkerStepDuration = 1f;

    // Data
    public GameData gameData = null!;

    // Manager
    public EnemyManager enemyManager = null!;
    public BackgroundController backgroundController = null!;

    // Spawn
    public Transform[] spawnPoints = [];
    public EnemyWave[] waves = [];

    // UI
    public TextLabel waveText = null!;
    public Transform pointEnemyMove = null!;
    public int currentWave;
    public List<Enemy> spawnedEnemies = new();
    public int enemiesSpawned;

    /// <summary>
    /// Seconds a waiting enemy takes to walk to a freed point; the field is halted then, so it can be seen.
    /// Keep it under the 1.4 s between the last hero attack and the first enemy strike: a lunge during the
    /// walk would leave the body off its root.
    /// </summary>
    public float stepInDuration = 0.6f;

    /// <summary>
    /// How an enemy waiting at a point beyond the fighting points looks: its body and shadow drawn
    /// smaller, as if further off, and its stats beside it, clear of the front row's heads. The
    /// step-in walk brings both back.
    /// </summary>
    public float waitingScale = 1f;
    public System.Numerics.Vector3 waitingStatsOffset;

    /// <summary>
    /// A stepping enemy's stats fade out where they stood beside it, and fade in under its feet once it has
    /// arrived: carried across the field, they would pass over the front row's bars, plates and markers.
    /// </summary>
    public const float StatsFadeOut = 0.1f;
    public const float StatsFadeIn = 0.2f;

    /// <summary>Starts a level with the stored wave: at start-up and on a restart.</summary>
    public void InitializeWaveManager() => InitializeWaveManager(GamePrefs.ReadWaveIndex(scene.prefs));

    /// <summary>Starts a level with the wave of this index: the next level's, handed over by the combat.</summary>
    public void InitializeWaveManager(int wave)
    {
        ClearAllEnemies();
        currentWave = wave;
        waveText.text = "Wave " + (currentWave + 1).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(SpawnWave());
    }

    private IEnumerator SpawnWave()
    {
        var spawnList = new List<Prefab>();
        foreach (var entry in waves[currentWave].enemies)
            for (int i = 0; i < entry.count; i++) spawnList.Add(entry.enemyPrefab);

        int spawnIndex = 0;
        foreach (var template in spawnList)
        {
            var point = spawnPoints[spawnIndex];
            var enemyObject = Instantiate(template, point.position, System.Numerics.Quaternion.Identity, point);
            var enemy = enemyObject.GetComponent<Enemy>()!;
            if (spawnIndex >= FightingPoints) StandWaiting(enemy);
            spawnedEnemies.Add(enemy);
            enemy.SortingCharacterEnemy();
            spawnIndex = (spawnIndex + 1) % spawnPoints.Length;
            enemiesSpawned++;
            if (enemiesSpawned == spawnList.Count)
            {
                enemiesSpawned = 0;
                yield return new WaitForSeconds(ScrollStartDelay);
                backgroundController.InitializeBackgroundController();
            }
        }

        if (enemyManager.enemyList.Count == 0 && spawnedEnemies.Count > 0)
        {
            while (enemyManager.enemyList.Count <= 2 && spawnedEnemies.Count > 0)
            {
                CheckMoveEnemiesPoints(spawnedEnemies[0], gameData.comingEnemySpeed);
                enemyManager.AddEnemy(spawnedEnemies[0]);
                spawnedEnemies.RemoveAt(0);
            }
        }
        yield return null;
    }

    /// <summary>Called when a roster enemy is gone: the first waiting enemy joins the roster and takes the freed point.</summary>
    public void HandOverWaitingEnemy()
    {
        if (spawnedEnemies.Count == 0 || enemyManager.enemyList.Count >= FightingPoints) return;
        var enemy = spawnedEnemies[0];
        CheckMoveEnemiesPoints(enemy, stepInDuration, sortOnArrival: true);
        enemyManager.AddEnemy(enemy);
        spawnedEnemies.RemoveAt(0);
    }

    private void CheckMoveEnemiesPoints(Enemy value, float duration, bool sortOnArrival = false)
    {
        for (int i = 0; i < FightingPoints; i++)
        {
            var point = spawnPoints[i];
            if (point.childCount != 0 || spawnedEnemies.Count == 0) continue;
            value.transform.SetParent(point);
            // The points ride on the scrolling approach point: a walk to the point's world position of
            // now would end wherever the point was when it began. Walking to the point's own origin
            // ends on it, however long the walk and wherever the point has gone.
            var walk = value.transform.TweenLocalPosition(System.Numerics.Vector3.Zero, duration, Ease.Linear);
            StepForward(value, duration);
            if (value.stats != null && value.stats.localPosition != System.Numerics.Vector3.Zero)
                StartCoroutine(CarryStats(value, duration));
            // A step-in walks down from the back row, so it takes the front row's drawing order on arrival.
            if (sortOnArrival) walk.OnComplete(value.SortingCharacterEnemy);
            value.SortingCharacterEnemy();
            scene.tweens.Kill(pointEnemyMove);
            pointEnemyMove.TweenPositionY(pointEnemyMove.position.Y - 1, MarkerStepDuration, Ease.Linear);
            return;
        }
    }

    private void StandWaiting(Enemy enemy)
    {
        var scale = new System.Numerics.Vector3(waitingScale, waitingScale, 1);
        if (enemy.body != null) enemy.body.localScale = scale;
        enemy.spriteRendererShadow.transform.localScale = scale;
        if (enemy.stats != null) enemy.stats.localPosition = waitingStatsOffset;
    }

    // Anything the back row changed goes back to its fighting look over the walk.
    private static void StepForward(Enemy enemy, float duration)
    {
        var one = System.Numerics.Vector3.One;
        if (enemy.body != null && enemy.body.localScale != one) enemy.body.TweenLocalScale(one, duration, Ease.Linear);
        var shadow = enemy.spriteRendererShadow.transform;
        if (shadow.localScale != one) shadow.TweenLocalScale(one, duration, Ease.Linear);
    }

    // The stats keep their place beside the walker while they fade, then wait unseen for its arrival.
    private IEnumerator CarryStats(Enemy enemy, float duration)
    {
        var stats = enemy.stats!;
        var group = stats.gameObject.GetComponent<OpacityGroup>() ?? stats.gameObject.AddComponent<OpacityGroup>();
        var beside = stats.position;
        float fade = MathF.Min(StatsFadeOut, duration);
        for (float e = 0; e < fade; e += time.deltaTime)
        {
            if (stats.gameObject.isDestroyed) yield break;
            group.alpha = 1 - e / fade;
            stats.position = beside;
            yield return null;
        }
        if (stats.gameObject.isDestroyed) yield break;
        group.alpha = 0;
        stats.localPosition = System.Numerics.Vector3.Zero;
        if (duration > fade) yield return new WaitForSeconds(duration - fade);
        if (stats.gameObject.isDestroyed) yield break;
        for (float e = 0; e < StatsFadeIn; e += time.deltaTime)
        {
            if (stats.gameObject.isDestroyed) yield break;
            group.alpha = e / StatsFadeIn;
            yield return null;
        }
        if (!stats.gameObject.isDestroyed) group.alpha = 1;
    }

    private void ClearAllEnemies()
    {
        foreach (var enemy in enemyManager.enemyList) Clear(enemy);
        foreach (var enemy in spawnedEnemies) Clear(enemy);
        enemyManager.enemyList.Clear();
        spawnedEnemies.Clear();
    }

    private static void Clear(Enemy enemy)
    {
        if (enemy.isDestroyed) return;
        enemy.AnimationKillEnemy();
        Destroy(enemy.gameObject);
    }
}
