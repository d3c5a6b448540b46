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
    // Heroes stand above the card row, enemies face them from the upper middle; the fighting points
    // ride on the approach point, so they stand at EnemyFeetY once it has stopped at BackgroundController.WalkStopY.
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

    public GamePrefs gamePrefs { get; private set; } = null!;
    public BackgroundController backgroundController { get; private set; } = null!;
    public GameObject pointEnemyObject { get; private set; } = null!;
    public GameObject pointEnemyMove { get; private set; } = null!;
    public GameManager gameManager { get; private set; } = null!;
    public HeroManager heroManager { get; private set; } = null!;
    public CombatSystem combatSystem { get; private set; } = null!;
    /// <summary>The heroes left to right, as they stand and as the hand's slots face them: the one list of the party.</summary>
    public Hero[] party { get; private set; } = [];
    public Hero ranger => heroManager.ranger;
    public Hero paladin => heroManager.paladin;
    public Hero mage => heroManager.mage;
    public EnemyManager enemyManager { get; private set; } = null!;
    public WaveManager waveManager { get; private set; } = null!;
    public IReadOnlyDictionary<string, Prefab> enemyTemplates { get; private set; } = null!;
    public CardFlyIn cardFlyIn { get; private set; } = null!;
    public CardManager cardManager { get; private set; } = null!;
    public CardController cardController { get; private set; } = null!;
    public KeyboardPlay keyboardPlay { get; private set; } = null!;
    public ToggleObjects toggleObjects { get; private set; } = null!;
    public CardPhasePrompt cardPhasePrompt { get; private set; } = null!;
    public PopupTemplates.Popup victoryPopup { get; private set; } = null!;
    public PopupTemplates.Popup restartPopup { get; private set; } = null!;
    public WaveClearedBanner waveCleared { get; private set; } = null!;
    public EnemyIntent enemyIntent { get; private set; } = null!;
    public ControllerWave controllerWave { get; private set; } = null!;
    public CardDeck cardDeck { get; private set; } = null!;
    public Button confirmButton { get; private set; } = null!;
    public PausePanel pausePanel { get; private set; } = null!;
    public PauseTemplates.Pause pause { get; private set; } = null!;
    public FocusWait focusWait { get; private set; } = null!;
    public GameSpeed gameSpeed { get; private set; } = null!;
    public PlayerSettings playerSettings { get; private set; } = null!;
    public SoundSettings soundSettings { get; private set; } = null!;
    public Records records { get; private set; } = null!;
    public TurnLog turnLog { get; private set; } = null!;

    public static MainScene Build(Scene scene, GameContent content, int artSeed = 7)
    {
        var main = new MainScene(scene, content);
        using (scene.Building()) main.BuildAll(artSeed);
        return main;
    }

    // Each step makes its objects from what it is handed, wires them among themselves and returns them; Wire
    // then sets which of one step's parts holds which of another's.
    // The steps' order is the order the objects are made in, and components start in the order they were
    // made: it is also the order in which the channels' listeners hear (OnNextLevel: the game manager, the
    // heroes, the hand, the banner, the plaque, the hints, the turn log).
    private void BuildAll(int artSeed)
    {
        // One puff for every character's death.
        var deathPuff = EffectTemplates.DeathPuff(content.sprites);
        (gamePrefs, gameManager) = BuildManagers();
        (backgroundController, pointEnemyObject, pointEnemyMove) = BuildBackground(artSeed);
        (heroManager, combatSystem, party) = BuildHeroes(deathPuff);
        (enemyTemplates, enemyManager, waveManager) = BuildWaves(deathPuff, pointEnemyObject, pointEnemyMove);
        (cardDeck, cardFlyIn, cardManager, confirmButton) = BuildHand(party);
        (cardController, keyboardPlay) = BuildCardInput();
        // Cards ask the controller whether they may take input.
        var cardPrefab = CardTemplates.Create(content.sprites, cardController, content.font);
        (victoryPopup, restartPopup, waveCleared) = BuildPopups(party);
        enemyIntent = BuildEnemyIntent();
        controllerWave = BuildProgressDisplay();
        toggleObjects = BuildTutorial(cardFlyIn, confirmButton, combatSystem);
        var guidance = GuidanceTemplates.Create(scene, content.font, party, enemyManager, combatSystem, cardController, confirmButton);
        cardPhasePrompt = guidance.prompt;
        BuildWindowControls();
        records = BuildRecords(pause, victoryPopup, restartPopup);
        // The turn log beside the field: it only listens, so it goes last.
        turnLog = scene.CreateObject("TurnLog").AddComponent<TurnLog>();
        Wire(cardPrefab, guidance);
    }

    // Who holds whom across the steps, each reference set once. Nothing runs here: the components wake after the build.
    private void Wire(Prefab cardPrefab, GuidanceTemplates.Parts guidance)
    {
        gameManager.waveManager = waveManager;
        gameManager.heroManager = heroManager;
        gameManager.combatSystem = combatSystem;
        gameManager.cardManager = cardManager;
        gameManager.toggleObjects = toggleObjects;
        gameManager.restartPopup = restartPopup.root;

        heroManager.cardFlyIn = cardFlyIn;
        combatSystem.enemyManager = enemyManager;
        combatSystem.waveManager = waveManager;
        combatSystem.cardManager = cardManager;
        combatSystem.cardController = cardController;
        combatSystem.victoryPopup = victoryPopup.root;
        combatSystem.records = records;

        waveManager.backgroundController = backgroundController;
        waveManager.pointEnemyMove = pointEnemyMove.transform;

        cardDeck.cardPrefab = cardPrefab;
        cardFlyIn.heroes = [.. party];
        cardManager.combatSystem = combatSystem;
        cardManager.cardController = cardController;
        cardController.cardFlyIn = cardFlyIn;
        cardController.cardManager = cardManager;
        cardController.combatSystem = combatSystem;
        cardController.confirmButton = confirmButton.gameObject;
        cardController.refusalLine = guidance.refusalLine;

        keyboardPlay.cardController = cardController;
        keyboardPlay.cardFlyIn = cardFlyIn;
        keyboardPlay.heroes = party;
        keyboardPlay.confirmButton = confirmButton;
        keyboardPlay.newHandZone = guidance.newHandZone;

        enemyIntent.combatSystem = combatSystem;
        enemyIntent.enemyManager = enemyManager;
        enemyIntent.heroManager = heroManager;

        turnLog.heroManager = heroManager;
        turnLog.combatSystem = combatSystem;
        turnLog.enemyManager = enemyManager;
        turnLog.controllerWave = controllerWave;

        confirmButton.onClick = cardController.ConfirmCards;
        victoryPopup.button.onPress = combatSystem.NextLevel;
        // The loss's restart begins a run.
        restartPopup.button.onPress = () => { records.StartRun(); gameManager.RestartLevel(); };
    }

    private (GamePrefs, GameManager) BuildManagers()
    {
        var manager = scene.CreateObject("GameManager");
        var prefs = manager.AddComponent<GamePrefs>();
        prefs.waveCount = content.waves.waves.Count;
        prefs.worlds = content.waves.worlds;
        var game = manager.AddComponent<GameManager>();
        game.gamePrefs = prefs;
        return (prefs, game);
    }

    /// <summary>The scrolling field, the enemies' approach point it carries down, and the marker of where they stop.</summary>
    private (BackgroundController, GameObject approach, GameObject marker) BuildBackground(int artSeed)
    {
        var approach = scene.CreateObject("PointEnemy");
        approach.transform.position = new Vector3(0, BackgroundController.WalkStartY, 0);

        var marker = scene.CreateObject("PointEnemyMove");
        marker.transform.position = new Vector3(0, 4, 0);
        if (content.sprites.TryGet("marker", out var pennantSprite))
        {
            // Beside the middle column, so a lone enemy standing there does not hide it.
            var pennant = scene.CreateObject("Pennant", marker.transform);
            pennant.transform.localPosition = PennantOffset;
            var r = pennant.AddComponent<SpriteRenderer>();
            r.sprite = pennantSprite;
            r.sortingOrder = -900;
        }

        var background = scene.CreateObject("BackgroundController").AddComponent<BackgroundController>();
        background.gameData = content.gameData;
        background.backgroundPrefab = BackgroundTemplates.Create(content.sprites, artSeed);
        background.startPositionY = BackgroundController.WalkStartY;
        background.stopPositionY = BackgroundController.WalkStopY;
        background.pointEnemyObject = approach;
        background.pointEnemyMove = marker;
        return (background, approach, marker);
    }

    private (HeroManager, CombatSystem, Hero[] party) BuildHeroes(Prefab deathPuff)
    {
        var heroes = scene.CreateObject("HeroManager").AddComponent<HeroManager>();
        var combat = scene.CreateObject("CombatSystem").AddComponent<CombatSystem>();
        var ranger = HeroTemplates.Create(scene, content, HeroType.Ranger, new Vector3(-ColumnX, HeroFeetY, 0), deathPuff, heroes, combat);
        var paladin = HeroTemplates.Create(scene, content, HeroType.Paladin, new Vector3(0, HeroFeetY, 0), deathPuff, heroes, combat);
        var mage = HeroTemplates.Create(scene, content, HeroType.Mage, new Vector3(ColumnX, HeroFeetY, 0), deathPuff, heroes, combat);
        heroes.ranger = ranger;
        heroes.paladin = paladin;
        heroes.mage = mage;
        heroes.combatSystem = combat;

        combat.gameData = content.gameData;
        combat.worlds = content.waves.worlds;
        combat.heroManager = heroes;
        combat.arrowPrefab = EffectTemplates.HeroArrow(content.sprites);
        combat.arrowSpawnPoint = AddPoint("ArrowSpawnPoint", ranger.transform, new Vector3(-0.45f, 1.6f, 0));
        combat.fireballPrefab = EffectTemplates.Fireball(content.sprites);
        combat.fireballSpawnPoint = AddPoint("FireballSpawnPoint", mage.transform, new Vector3(0, 1.7f, 0));
        return (heroes, combat, [ranger, paladin, mage]);
    }

    /// <summary>The enemies' kinds and waves; their fighting points ride on the approach point, the wave's name on the marker.</summary>
    private (IReadOnlyDictionary<string, Prefab>, EnemyManager, WaveManager) BuildWaves(Prefab deathPuff, GameObject approach, GameObject marker)
    {
        var templates = EnemyTemplates.Create(content, deathPuff);
        var enemies = scene.CreateObject("EnemyManager").AddComponent<EnemyManager>();
        var waves = scene.CreateObject("WaveManager").AddComponent<WaveManager>();
        enemies.waveManager = waves;
        waves.enemyManager = enemies;

        // Fighting points 0, 1, 2 face the Ranger, the Paladin and the Mage; point 3 is the back row.
        float up = EnemyFeetY - BackgroundController.WalkStopY;
        waves.spawnPoints =
        [
            AddPoint("SpawnPoint0", approach.transform, new Vector3(-ColumnX, up, 0)),
            AddPoint("SpawnPoint1", approach.transform, new Vector3(0, up, 0)),
            AddPoint("SpawnPoint2", approach.transform, new Vector3(ColumnX, up, 0)),
            AddPoint("SpawnPoint3", approach.transform, new Vector3(0, up, 0) + BackRowOffset),
        ];
        waves.waitingScale = BackRowScale;
        waves.waitingStatsOffset = BackRowStatsOffset;
        waves.gameData = content.gameData;
        waves.waves = EnemyTemplates.Waves(content.waves, templates);
        // The wave's name rides on the marker's pennant.
        waves.waveText = TemplateParts.AddLabel(marker, "WaveText", PennantOffset + new Vector3(0.3f, 0.45f, 0), 0.4f, Palette.Spark,
            DrawOrders.FloatingText, TextAlign.Left);
        return (templates, enemies, waves);
    }

    /// <summary>The deck, the hand with a slot facing each hero, and the "New hand" button.</summary>
    private (CardDeck, CardFlyIn, CardManager, Button) BuildHand(Hero[] heroes)
    {
        var deck = scene.CreateObject("CardDeck").AddComponent<CardDeck>();
        deck.cardDeck = new List<Card>(content.cards.deck);

        var hand = scene.CreateObject("CardFlyIn").AddComponent<CardFlyIn>();
        var dealer = scene.CreateObject("CardManager").AddComponent<CardManager>();
        hand.gameData = content.gameData;
        hand.cardManager = dealer;
        dealer.cardFlyIn = hand;
        dealer.cardDeck = deck;
        // Each slot stands at exactly its hero's x, so a resting card faces that hero.
        hand.targetPositions = new Vector3[heroes.Length];
        for (int i = 0; i < heroes.Length; i++) hand.targetPositions[i] = new Vector3(heroes[i].transform.position.X, HandTemplates.SlotY, 0);

        dealer.cardDeckObject = HandTemplates.DeckObject(scene, content.sprites, out var deckGraphic);
        dealer.cardsDeck = deckGraphic;
        dealer.cardPoint = HandTemplates.CardPoint(scene, content.sprites);
        var newHand = HandTemplates.ConfirmButton(scene, content.sprites);
        dealer.confirmButton = newHand.gameObject;
        return (deck, hand, dealer, newHand);
    }

    /// <summary>The controller that judges the cards' taps and drops, and the keyboard's play beside it.</summary>
    private (CardController, KeyboardPlay) BuildCardInput()
    {
        var controller = scene.CreateObject("CardController").AddComponent<CardController>();
        controller.gameData = content.gameData;
        var keys = KeyboardTemplates.Create(scene, content.sprites);
        return (controller, keys);
    }

    private (PopupTemplates.Popup victory, PopupTemplates.Popup restart, WaveClearedBanner) BuildPopups(Hero[] heroes)
    {
        var popups = scene.CreateObject("Popups");
        var victory = PopupTemplates.Victory(scene, content.sprites, popups.transform, heroes);
        victory.root.SetActive(false);
        popups.AddComponent<VictoryWaveText>().label = victory.line;

        // Saved shown, as a designer leaves it while laying it out: the game manager hides it at start-up.
        var restart = PopupTemplates.Restart(scene, content.sprites, popups.transform, heroes);
        var cleared = PopupTemplates.WaveCleared(scene, popups.transform);
        return (victory, restart, cleared);
    }

    private EnemyIntent BuildEnemyIntent()
    {
        var intent = scene.CreateObject("EnemyIntent").AddComponent<EnemyIntent>();
        intent.markerPrefab = IntentTemplates.Create(content.sprites);
        intent.markerOffset = IntentTemplates.OnEnemy;
        intent.portraits = IntentTemplates.Portraits(content.sprites);
        return intent;
    }

    private ControllerWave BuildProgressDisplay()
    {
        var plaque = ProgressDisplayTemplates.Create(scene, content.sprites);
        plaque.worlds = content.waves.worlds;
        return plaque;
    }

    // On a root of its own that nothing deactivates: the hint sequence is a routine and stops with its object.
    private ToggleObjects BuildTutorial(CardFlyIn hand, Button newHand, CombatSystem combat) =>
        TutorialTemplates.Create(scene, content.sprites, new TutorialTemplates.Targets(hand, HeroFeetY, newHand.gameObject, combat));

    private Transform AddPoint(string name, Transform parent, Vector3 localPosition)
    {
        var point = scene.CreateObject(name, parent);
        point.transform.localPosition = localPosition;
        return point.transform;
    }

    /// <summary>The records, whose lines stand on the pause panel and on both popups.</summary>
    private Records BuildRecords(PauseTemplates.Pause pausePanel, PopupTemplates.Popup victory, PopupTemplates.Popup restart)
    {
        var kept = RecordsTemplates.Create(scene, scene.CreateObject("Progress").transform, pausePanel.root, victory.root, restart.root);
        kept.waveCount = content.waves.waves.Count;
        kept.worlds = content.waves.worlds;
        return kept;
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
