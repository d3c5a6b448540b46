using System.Collections;
using Deckmarch.Engine;

namespace Deckmarch.Game.Enemies;

/// <summary>The enemies in the fighting line, in hand-over order; dead ones burst 0.6 s after their last hit.</summary>
public sealed class EnemyManager : Component
{
    public const float RemoveDelay = 0.6f;

    public List<Enemy> enemyList = new();
    public WaveManager waveManager = null!;

    public void AddEnemy(Enemy enemy)
    {
        if (!enemyList.Contains(enemy)) enemyList.Add(enemy);
    }

    public void RemoveEnemy(Enemy enemy) => StartCoroutine(DestroyEnemyAfterDelay(enemy, RemoveDelay));

    private IEnumerator DestroyEnemyAfterDelay(Enemy enemy, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!enemyList.Contains(enemy)) yield break;
        enemy.AnimationKillEnemy();
        // Off its fighting point now, not at the end of the frame, so a waiting enemy can take the point at once.
        enemy.transform.SetParent(null);
        Destroy(enemy.gameObject);
        enemyList.Remove(enemy);
        waveManager.HandOverWaitingEnemy();
    }

    public List<Enemy> GetAllEnemies()
    {
        var alive = new List<Enemy>();
        foreach (var e in enemyList)
            if (e.currentHP > 0) alive.Add(e);
        return alive;
    }

    public bool AreEnemiesAlive()
    {
        foreach (var e in enemyList)
            if (e.currentHP > 0) return true;
        foreach (var e in waveManager.spawnedEnemies)
            if (e.currentHP > 0) return true;
        return false;
    }
}
