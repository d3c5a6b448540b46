using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.BackgroundControllers;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Chronicle;
using Deckmarch.Game.Content;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Guidance;
using Deckmarch.Game.Heroes.Weapon;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Input;
using Deckmarch.Game.Look;
using Deckmarch.Game.Outcomes;
using Deckmarch.Game.Panels;
using Deckmarch.Game.Progress;
using Deckmarch.Game.Sound;
using Deckmarch.Game.Templates;
using Deckmarch.Game.Tutorial;
using Deckmarch.Game;

namespace Deckmarch.Game.Scenes;

/// <summary>Builds the game's one scene: every object with its scene-set fields, wired.</summary>
public sealed class MainScene
{
    public const float StartPositionY = 4f;
    public const float StopPositionY = -2f;

    // Heroes stand above the card row, enemies face them from the upper middle; the fighting points
    // ride on the approach point, so they stand at EnemyFeetY once it has stopped at StopPositionY.
    public const float HeroFeetY = -2.3f;
    public const float ColumnX = 2.1f;
    public const float EnemyFeetY = 0.6f;
    // The back row stands above the tallest front-row head and under the plaque, drawn smaller as if
    // further off, near the left edge, with its stats right against its side at the height of its
    // body (a text drawn scaled would lose its whole pixels): there is no room under its feet.
    public static readonly Vector3 BackRowOffset = new(-2.15f, 2.32f, 0);
    public const float BackRowScale = 0.75f;
    public static readonly Vector3 BackRowStatsOffset = new(1.4f, 1.07f, 0);
    public static readonly Vector3 PennantOffset = new(0.9f, -0.2f, 0);

    private MainScene(Scene scene, GameContent content)
    {
        this.scene = scene;
        this.content = content;
    }

    public Scene scene { get; }
    public GameContent content { get; }

    public GamePrefs gamePrefs = null!;
    public BackgroundController backgroundController = null!;
    public GameObject pointEnemyObject = null!;
    public GameObject pointEnemyMove = null!;
    public GameManager gameManager = null!;
    public HeroManager heroManager = null!;
    public CombatSystem combatSystem = null!;
    public Hero paladin = null!;
    public Hero ranger = null!;
    public Hero mage = null!;
    public EnemyManager enemyManager = null!;
    public WaveManager waveManager = null!;
    public IReadOnlyDictionary<string, Prefab> enemyTemplates = null!;
    public CardFlyIn cardFlyIn = null!;
    public CardManager cardManager = null!;
    public CardController cardController = null!;
    public KeyboardPlay keyboardPlay = null!;
    public ToggleObjects toggleObjects = null!;
    public CardPhasePrompt cardPhasePrompt = null!;
    public PopupTemplates.Popup victoryPopup = null!;
    public PopupTemplates.Popup restartPopup = null!;
    public WaveClearedBanner waveCleared = null!;
    public EnemyIntent enemyIntent = null!;
    public ControllerWave controllerWave = null!;
    public CardDeck cardDeck = null!;
    public Button confirmButton = null!;
    public PausePanel pausePanel = null!;
    public PauseTemplates.Pause pause = null!;
    public FocusWait focusWait = null!;
    public GameSpeed gameSpeed = null!;
    public PlayerSettings playerSettings = null!;
    public SoundSettings soundSettings = null!;
    public Records records = null!;
    public TurnLog turnLog = null!;

    public static MainScene Build(Scene scene, GameContent content, int artSeed = 7)
    {
        var main = new MainScene(scene, content);
        using (scene.Building())
        {
            main.BuildManagers();
            main.BuildBackground(artSeed);
            main.BuildHeroes();
            main.BuildWaves();
            main.BuildHand();
            main.BuildCards();
            main.BuildPopups();
            main.BuildEnemyIntent();
            main.BuildProgressDisplay();
            main.BuildTutorial();
            main.cardPhasePrompt = GuidanceTemplates.Create(main);
            main.BuildWindowControls();
            main.BuildRecords();
            main.BuildChronicle();
        }
        return main;
    }

    private void BuildManagers()
    {
        var manager = scene.CreateObject("GameManager");
        gamePrefs = manager.AddComponent<GamePrefs>();
        gamePrefs.waveCount = content.waves.waves.Count;
        gamePrefs.worlds = content.waves.worlds;
        gameManager = manager.AddComponent<GameManager>();
        gameManager.gamePrefs = gamePrefs;
    }

    private void BuildBackground(int artSeed)
    {
        pointEnemyObject = scene.CreateObject("PointEnemy");
        pointEnemyObject.transform.position = new Vector3(0, StartPositionY, 0);

        pointEnemyMove = scene.CreateObject("PointEnemyMove");
        pointEnemyMove.transform.position = new Vector3(0, 4, 0);
        if (content.sprites.TryGet("marker", out var marker))
        {
            // Beside the middle column, so a lone enemy standing there does not hide it.
            var pennant = scene.CreateObject("Pennant", pointEnemyMove.transform);
            pennant.transform.localPosition = PennantOffset;
            var r = pennant.AddComponent<SpriteRenderer>();
            r.sprite = marker;
            r.sortingOrder = -900;
        }

        var go = scene.CreateObject("BackgroundController");
        backgroundController = go.AddComponent<BackgroundController>();
        backgroundController.gameData = content.gameData;
        backgroundController.backgroundPrefab = BackgroundTemplates.Create(content.sprites, artSeed);
        backgroundController.startPositionY = StartPositionY;
        backgroundController.stopPositionY = StopPositionY;
        backgroundController.pointEnemyObject = pointEnemyObject;
        backgroundController.pointEnemyMove = pointEnemyMove;
    }

    private void BuildHeroes()
    {
        var deathFX = EffectTemplates.DeathPuff(content.sprites);
        heroManager = scene.CreateObject("HeroManager").AddComponent<HeroManager>();
        combatSystem = scene.CreateObject("CombatSystem").AddComponent<CombatSystem>();
        ranger = HeroTemplates.Create(scene, content, HeroType.Ranger, new Vector3(-ColumnX, HeroFeetY, 0), deathFX, heroManager, combatSystem);
        paladin = HeroTemplates.Create(scene, content, HeroType.Paladin, new Vector3(0, HeroFeetY, 0), deathFX, heroManager, combatSystem);
        mage = HeroTemplates.Create(scene, content, HeroType.Mage, new Vector3(ColumnX, HeroFeetY, 0), deathFX, heroManager, combatSystem);
        heroManager.ranger = ranger;
        heroManager.paladin = paladin;
        heroManager.mage = mage;
        heroManager.combatSystem = combatSystem;

        combatSystem.gameData = content.gameData;
        combatSystem.heroManager = heroManager;
        combatSystem.arrowPrefab = EffectTemplates.HeroArrow(content.sprites);
        combatSystem.arrowSpawnPoint = AddPoint("ArrowSpawnPoint", ranger.transform, new Vector3(-0.45f, 1.6f, 0));
        combatSystem.fireballPrefab = EffectTemplates.Fireball(content.sprites);
        combatSystem.fireballSpawnPoint = AddPoint("FireballSpawnPoint", mage.transform, new Vector3(0, 1.7f, 0));
    }

    private void BuildWaves()
    {
        var deathFX = EffectTemplates.DeathPuff(content.sprites);
        enemyTemplates = EnemyTemplates.Create(content, deathFX);
        enemyManager = scene.CreateObject("EnemyManager").AddComponent<EnemyManager>();
        waveManager = scene.CreateObject("WaveManager").AddComponent<WaveManager>();
        enemyManager.waveManager = waveManager;

        // Fighting points 0, 1, 2 face the Ranger, the Paladin and the Mage; point 3 is the back row.
        var approach = pointEnemyObject.transform;
        float up = EnemyFeetY - StopPositionY;
        waveManager.spawnPoints =
        [
            AddPoint("SpawnPoint0", approach, new Vector3(-ColumnX, up, 0)),
            AddPoint("SpawnPoint1", approach, new Vector3(0, up, 0)),
            AddPoint("SpawnPoint2", approach, new Vector3(ColumnX, up, 0)),
            AddPoint("SpawnPoint3", approach, new Vector3(0, up, 0) + BackRowOffset),
        ];
        waveManager.waitingScale = BackRowScale;
        waveManager.waitingStatsOffset = BackRowStatsOffset;
        waveManager.gameData = content.gameData;
        waveManager.enemyManager = enemyManager;
        waveManager.backgroundController = backgroundController;
        waveManager.waves = EnemyTemplates.Waves(content.waves, enemyTemplates);
        waveManager.pointEnemyMove = pointEnemyMove.transform;
        // The wave's name rides on the marker's pennant.
        waveManager.waveText = TemplateParts.AddLabel(pointEnemyMove, "WaveText", PennantOffset + new Vector3(0.3f, 0.45f, 0), 0.4f, Palette.Spark,
            DrawOrders.FloatingText, TextAlign.Left);

        combatSystem.enemyManager = enemyManager;
        combatSystem.waveManager = waveManager;
        combatSystem.worlds = content.waves.worlds;
        gameManager.waveManager = waveManager;
        gameManager.heroManager = heroManager;
        gameManager.combatSystem = combatSystem;
    }

    private void BuildCards()
    {
        cardController = scene.CreateObject("CardController").AddComponent<CardController>();
        heroManager.cardFlyIn = cardFlyIn;
        combatSystem.cardManager = cardManager;
        combatSystem.cardController = cardController;
        gameManager.cardManager = cardManager;
        BuildCardInput();
    }

    private void BuildCardInput()
    {
        cardController.gameData = content.gameData;
        cardController.cardFlyIn = cardFlyIn;
        cardController.cardManager = cardManager;
        cardController.combatSystem = combatSystem;
        cardController.confirmButton = confirmButton.gameObject;
        confirmButton.onClick = cardController.ConfirmCards;
        cardManager.cardController = cardController;
        // Cards ask the controller whether they may take input.
        cardDeck.cardPrefab = CardTemplates.Create(content.sprites, cardController, content.font);

        keyboardPlay = KeyboardTemplates.Create(scene, content.sprites);
        keyboardPlay.cardController = cardController;
        keyboardPlay.cardFlyIn = cardFlyIn;
        keyboardPlay.heroes = [ranger, paladin, mage];
        keyboardPlay.confirmButton = confirmButton;
    }

    private void BuildEnemyIntent()
    {
        enemyIntent = scene.CreateObject("EnemyIntent").AddComponent<EnemyIntent>();
        enemyIntent.combatSystem = combatSystem;
        enemyIntent.enemyManager = enemyManager;
        enemyIntent.heroManager = heroManager;
        enemyIntent.markerPrefab = IntentTemplates.Create(content.sprites);
        enemyIntent.markerOffset = IntentTemplates.OnEnemy;
        enemyIntent.portraits = IntentTemplates.Portraits(content.sprites);
    }

    private void BuildPopups()
    {
        var popups = scene.CreateObject("Popups");
        victoryPopup = PopupTemplates.Victory(scene, content.sprites, popups.transform);
        victoryPopup.button.onPress = combatSystem.NextLevel;
        victoryPopup.root.SetActive(false);
        combatSystem.victoryPopup = victoryPopup.root;
        popups.AddComponent<VictoryWaveText>().label = victoryPopup.line;

        // Saved shown, as a designer leaves it while laying it out: the game manager hides it at start-up.
        restartPopup = PopupTemplates.Restart(scene, content.sprites, popups.transform);
        restartPopup.button.onPress = gameManager.RestartLevel;
        gameManager.restartPopup = restartPopup.root;
        restartPopup.root.GetComponent<FallenPortraits>()!.heroes = [ranger, paladin, mage];
        waveCleared = PopupTemplates.WaveCleared(scene, popups.transform);
    }

    private void BuildProgressDisplay()
    {
        controllerWave = ProgressDisplayTemplates.Create(scene, content.sprites);
        controllerWave.worlds = content.waves.worlds;
    }

    // On a root of its own that nothing deactivates: the hint sequence is a routine and stops with its object.
    private void BuildTutorial()
    {
        toggleObjects = TutorialTemplates.Create(scene, content.sprites,
            new TutorialTemplates.Targets(cardFlyIn, HeroFeetY, confirmButton.gameObject, combatSystem));
        gameManager.toggleObjects = toggleObjects;
    }

    private void BuildHand()
    {
        cardDeck = scene.CreateObject("CardDeck").AddComponent<CardDeck>();
        cardDeck.cardDeck = new List<Card>(content.cards.deck);
        cardDeck.cardPrefab = CardTemplates.Create(content.sprites);

        cardFlyIn = scene.CreateObject("CardFlyIn").AddComponent<CardFlyIn>();
        cardManager = scene.CreateObject("CardManager").AddComponent<CardManager>();
        cardFlyIn.gameData = content.gameData;
        cardFlyIn.cardManager = cardManager;
        // Each slot stands at exactly its hero's x, so a resting card faces that hero.
        cardFlyIn.targetPositions =
        [
            new Vector3(ranger.transform.position.X, HandTemplates.SlotY, 0),
            new Vector3(paladin.transform.position.X, HandTemplates.SlotY, 0),
            new Vector3(mage.transform.position.X, HandTemplates.SlotY, 0),
        ];
        cardFlyIn.heroes = [ranger, paladin, mage];

        cardManager.cardFlyIn = cardFlyIn;
        cardManager.combatSystem = combatSystem;
        cardManager.cardDeck = cardDeck;
        cardManager.cardDeckObject = HandTemplates.DeckObject(scene, content.sprites, out var deckGraphic);
        cardManager.cardsDeck = deckGraphic;
        cardManager.cardPoint = HandTemplates.CardPoint(scene, content.sprites);
        confirmButton = HandTemplates.ConfirmButton(scene, content.sprites);
        cardManager.confirmButton = confirmButton.gameObject;
    }

    private Transform AddPoint(string name, Transform parent, Vector3 localPosition)
    {
        var point = scene.CreateObject(name, parent);
        point.transform.localPosition = localPosition;
        return point.transform;
    }

    private void BuildRecords()
    {
        records = RecordsTemplates.Create(scene, scene.CreateObject("Progress").transform, pause.root, victoryPopup.root, restartPopup.root);
        records.waveCount = content.waves.waves.Count;
        records.worlds = content.waves.worlds;
        combatSystem.records = records;
        // The loss's restart begins a run.
        restartPopup.button.onPress = () => { records.StartRun(); gameManager.RestartLevel(); };
    }

    // The turn log beside the field: it only listens, so it goes last.
    private void BuildChronicle()
    {
        var go = scene.CreateObject("TurnLog");
        turnLog = go.AddComponent<TurnLog>();
        turnLog.heroManager = heroManager;
        turnLog.combatSystem = combatSystem;
        turnLog.enemyManager = enemyManager;
        turnLog.controllerWave = controllerWave;
    }

    // The pause panel, the speed toggle, the sound setting and the wait for the window: the window's controls, above everything.
    // The card row's tray belongs to the screen's frame, like the plaque at the top.
    private void BuildWindowControls()
    {
        FrameTemplates.CardTray(scene, content.sprites);
        var controls = scene.CreateObject("WindowControls");
        soundSettings = controls.AddComponent<SoundSettings>();
        controls.AddComponent<SoundCueHooks>();
        pausePanel = controls.AddComponent<PausePanel>();
        pause = PauseTemplates.Build(scene, content.sprites, controls.transform, pausePanel);
        pausePanel.panel = pause.root;
        pausePanel.soundLabel = pause.soundLabel;
        pausePanel.soundTextSize = PauseTemplates.ButtonTextSize;
        pausePanel.soundSettings = soundSettings;
        pause.root.SetActive(false);
        gameSpeed = controls.AddComponent<GameSpeed>();
        gameSpeed.label = PauseTemplates.SpeedLabel(scene, controls.transform);
        playerSettings = controls.AddComponent<PlayerSettings>();
        playerSettings.soundSettings = soundSettings;
        playerSettings.gameSpeed = gameSpeed;
        pausePanel.settings = playerSettings;
        pausePanel.volume.settings = playerSettings;
        focusWait = controls.AddComponent<FocusWait>();
        focusWait.panel = FocusWaitTemplates.Build(scene, controls.transform).root;
        focusWait.panel.SetActive(false);
    }
}
