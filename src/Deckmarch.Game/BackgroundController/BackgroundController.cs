/*
 * Keeps two stacked background tiles and the enemies' approach point moving down together during a
 * walk between waves. Start reads the saved location and lays out the tiles; Update then swaps the
 * tile set when the location's parity calls for it, scrolls, and ends the walk at the stop height.
 * The next walk begins with RestartMovement, which re-reads the location and lifts the approach
 * point back to its start.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.BackgroundControllers;

/// <summary>
/// Scrolls two background tiles down by leap-frogging them, scrolls the enemies' approach point with
/// them, and halts (firing the stop event once) when the approach point reaches the stop height.
/// </summary>
public sealed class BackgroundController : Component
{
    public GameData gameData = null!;

    /// <summary>Index 0 serves odd locations, index 1 even ones.</summary>
    public Prefab[] backgroundPrefab = [];

    /// <summary>Where the enemies' approach point starts each walk and where it stops at the wave: the party walks the difference.</summary>
    public const float WalkStartY = 4f;
    public const float WalkStopY = -2f;

    /// <summary>
    /// Start overwrites this with gameData.speedBetweenWaves, so a value set before then does not
    /// last.
    /// </summary>
    public float speed = 3f;
    public float startPositionY = WalkStartY;
    public float stopPositionY = WalkStopY;
    public GameObject? background1;
    public GameObject? background2;
    public GameObject pointEnemyObject = null!;
    public GameObject pointEnemyMove = null!;
    public float backgroundHeight;
    public bool isMoving = true;
    public int cauntLocation;
    /// <summary>
    /// True while the even-location tiles put up by ChangeBackground are showing; Update compares
    /// it with the parity so that each change swaps the tiles once, not every frame.
    /// </summary>
    public bool isBackgroundChanged;

    protected override void Start()
    {
        speed = gameData.speedBetweenWaves;
        cauntLocation = ReadLocation();
        scene.log.Debug(cauntLocation + "+++++++++++++++++++++++++++++++++");
        RestartBG();
    }

    protected override void Update()
    {
        if (cauntLocation % 2 != 0 && isBackgroundChanged)
        {
            ChangeBackground(backgroundPrefab[0]);
            isBackgroundChanged = false;
        }
        else if (cauntLocation % 2 == 0 && !isBackgroundChanged)
        {
            ChangeBackground(backgroundPrefab[1]);
            isBackgroundChanged = true;
        }

        // Checked after the tile swap, so a new location changes the background even while the
        // scroll is halted.
        if (!isMoving) return;

        float step = speed * time.deltaTime;
        var down = new Vector3(0, -step, 0);
        background1!.transform.Translate(down);
        background2!.transform.Translate(down);
        pointEnemyObject.transform.Translate(down);

        // Placing the tile relative to the other one keeps the spacing exact however far a frame
        // overshoots. With height 10 the tiles start at 4 and 24; when the first reaches -10 the
        // second is at 10, so the first goes to 30.
        if (background1.transform.position.Y <= -backgroundHeight)
            background1.transform.position = new Vector3(0, background2.transform.position.Y + 2 * backgroundHeight, 0);
        if (background2.transform.position.Y <= -backgroundHeight)
            background2.transform.position = new Vector3(0, background1.transform.position.Y + 2 * backgroundHeight, 0);

        if (pointEnemyObject.transform.position.Y <= stopPositionY)
        {
            // Cleared before the event goes out, so a listener that restarts the walk is not
            // overruled afterwards.
            isMoving = false;
            GlobalEventManager.SendStopMoveHero();
        }
    }

    public void InitializeBackgroundController()
    {
        ResetMovingObjectPosition();
        isMoving = true;
    }

    public void RestartMovement() => InitializeBackgroundController();

    public void StopMovement() => isMoving = false;

    /// <summary>
    /// Carries on from where the approach point stands; if that is already at the stop height, the
    /// next Update sends the stop event again.
    /// </summary>
    public void ResumeMovement() => isMoving = true;

    public void ResetMovingObjectPosition()
    {
        cauntLocation = ReadLocation();
        pointEnemyObject.transform.position = new Vector3(0, startPositionY, 0);
        pointEnemyMove.transform.position = new Vector3(0, 4, 0);
    }

    private int ReadLocation() => GamePrefs.ReadLocation(scene.prefs);

    private void RestartBG()
    {
        var template = cauntLocation % 2 != 0 ? backgroundPrefab[0] : backgroundPrefab[1];
        background1 = Instantiate(template, new Vector3(0, startPositionY, 0), Quaternion.Identity);
        // Measured on the live first tile, because the second one's position depends on it.
        backgroundHeight = RootHeight(background1);
        background2 = Instantiate(template, new Vector3(0, startPositionY + 2 * backgroundHeight, 0), Quaternion.Identity);
    }

    private void ChangeBackground(Prefab newBackgroundPrefab)
    {
        Destroy(background1);
        Destroy(background2);
        background1 = Instantiate(newBackgroundPrefab, new Vector3(0, startPositionY, 0), Quaternion.Identity);
        background2 = Instantiate(newBackgroundPrefab, new Vector3(0, startPositionY + 2 * backgroundHeight, 0), Quaternion.Identity);
        backgroundHeight = RootHeight(background1);
    }

    /// <summary>
    /// A tile without a SpriteRenderer on its root counts as height 0, which puts both tiles in the
    /// same place.
    /// </summary>
    private static float RootHeight(GameObject tile) => tile.GetComponent<SpriteRenderer>()?.bounds.size.Y ?? 0f;
}
