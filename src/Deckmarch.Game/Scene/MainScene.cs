/*
 * Assembles the playable scene in code: a manager object holding the saved-progress component, and
 * a background controller with the two enemy points it is given. Build is the way in, since the
 * constructor is private; it runs both build steps inside one scene-building scope and returns the
 * holder with its references filled. The manager step comes first, and the background step reads
 * its sprites and game data from the content passed in.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>Builds the game's one scene: every object with its scene-set fields, wired.</summary>
public sealed class MainScene
{
    public const float StartPositionY = 4f;
    public const float StopPositionY = -2f;

    private MainScene(Scene scene, GameContent content)
    {
        this.scene = scene;
        this.content = content;
    }

    public Scene scene { get; }
    public GameContent content { get; }

    /// <summary>
    /// The null! fields are filled by the build steps, so they can be read once Build has returned.
    /// </summary>
    public GamePrefs gamePrefs = null!;
    public BackgroundController backgroundController = null!;
    public GameObject pointEnemyObject = null!;
    public GameObject pointEnemyMove = null!;

    public static MainScene Build(Scene scene, GameContent content, int artSeed = 7)
    {
        GlobalEventManager.ClearForNewScene();
        var main = new MainScene(scene, content);
        // Components wake when this scope ends, so fields set after AddComponent are in place
        // before Awake reads them.
        using (scene.Building())
        {
            main.BuildManagers();
            main.BuildBackground(artSeed);
        }
        return main;
    }

    private void BuildManagers()
    {
        var manager = scene.CreateObject("GameManager");
        gamePrefs = manager.AddComponent<GamePrefs>();
        // Awake calls into gamePrefs, so this reference must be set within the build; waveManager
        // stays null, which makes Start do nothing.
        manager.AddComponent<StartupStandIn>().gamePrefs = gamePrefs;
    }

    private void BuildBackground(int artSeed)
    {
        pointEnemyObject = scene.CreateObject("PointEnemy");
        pointEnemyObject.transform.position = new Vector3(0, StartPositionY, 0);

        pointEnemyMove = scene.CreateObject("PointEnemyMove");
        pointEnemyMove.transform.position = new Vector3(0, 4, 0);
        // Without a "marker" sprite the point still exists and is still wired below, only undrawn.
        if (content.sprites.TryGet("marker", out var marker))
        {
            var r = pointEnemyMove.AddComponent<SpriteRenderer>();
            r.sprite = marker;
            r.sortingOrder = -900;
        }

        var go = scene.CreateObject("BackgroundController");
        backgroundController = go.AddComponent<BackgroundController>();
        backgroundController.gameData = content.gameData;
        backgroundController.backgroundPrefab = BackgroundTemplates.Create(content.sprites, artSeed);
        // Matches the height given to pointEnemyObject above; from 4 to -2 is 6 units downwards.
        backgroundController.startPositionY = StartPositionY;
        backgroundController.stopPositionY = StopPositionY;
        backgroundController.pointEnemyObject = pointEnemyObject;
        backgroundController.pointEnemyMove = pointEnemyMove;
    }
}
