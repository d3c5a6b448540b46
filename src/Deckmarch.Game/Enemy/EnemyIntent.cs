using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Enemies;

/// <summary>
/// While heroes may take cards, marks each enemy of the roster with the hero it will strike in the coming
/// answer, by the answer's own rule on the roster and the party as they stand now, so a player can plan
/// the cards, and the raw damage it will deal: the hero facing its place while that hero lives, else a question mark for a random living
/// one. Recomputed every frame, so a fallen hero or a changed roster shows at once.
/// </summary>
public sealed class EnemyIntent : Component
{
    public const string MarkerName = "IntentMarker";

    public CombatSystem combatSystem = null!;
    public EnemyManager enemyManager = null!;
    public HeroManager heroManager = null!;
    public Prefab markerPrefab = null!;

    /// <summary>The heroes' portraits, by <see cref="HeroType"/>.</summary>
    public Sprite[] portraits = [];

    /// <summary>The marker's place on an enemy, from its feet.</summary>
    public Vector3 markerOffset;

    protected override void Update()
    {
        bool open = combatSystem.cardPhaseOpen;
        bool anyoneAlive = heroManager.GetAliveHeroCount() > 0;
        var enemies = enemyManager.enemyList;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.isDestroyed) continue;
            bool strikes = open && enemy.currentHP > 0 && anyoneAlive;
            var marker = MarkerOf(enemy, strikes);
            if (marker == null) continue;
            Place(marker, enemy);
            if (!strikes)
            {
                marker.Hide();
                continue;
            }
            marker.ShowDamage(enemy.baseDMG);
            var faced = combatSystem.FacedHero(i);
            if (faced != null && faced.currentHP > 0) marker.ShowHero(faced.heroType, portraits[(int)faced.heroType]);
            else marker.ShowRandom();
        }
    }

    // An enemy walking to its fighting point shows its marker where it will stand: carried along the walk,
    // the marker would pass over its neighbours' marks.
    private void Place(IntentMarker marker, Enemy enemy)
    {
        var t = enemy.transform;
        var place = t.parent;
        var at = place != null && t.localPosition != Vector3.Zero ? place.TransformPoint(markerOffset) : t.TransformPoint(markerOffset);
        if (marker.transform.position != at) marker.transform.position = at;
    }

    /// <summary>The enemy's marker; made the first time the enemy has one to show.</summary>
    public IntentMarker? MarkerOf(Enemy enemy, bool create = false)
    {
        var found = enemy.transform.Find(MarkerName);
        if (found != null) return found.gameObject.GetComponent<IntentMarker>();
        if (!create) return null;
        var t = enemy.transform;
        var marker = Instantiate(markerPrefab, t.TransformPoint(markerOffset), t.rotation, t);
        marker.name = MarkerName;
        return marker.GetComponent<IntentMarker>();
    }
}
