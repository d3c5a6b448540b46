using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.BackgroundControllers;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Content;

/// <summary>Everything authored, loaded and validated once at start.</summary>
public sealed class GameContent
{
    public const string GameDataFile = "game-data.json";

    /// <summary>The longest a designed motion or pause of game-data.json may take, in seconds.</summary>
    public const float MaxDuration = 30f;

    /// <summary>The fastest scroll between waves, in world units a second (the field is 12 high).</summary>
    public const float MaxScrollSpeed = 100f;

    /// <summary>How far the party walks to each wave, in world units.</summary>
    public const float WalkDistance = BackgroundController.WalkStartY - BackgroundController.WalkStopY;

    /// <summary>The longest walk to a wave: a slower scroll is a party that, to the player, never arrives.</summary>
    public const float MaxWalkSeconds = 60f;

    /// <summary>The slowest scroll between waves, in world units a second.</summary>
    public const float MinScrollSpeed = WalkDistance / MaxWalkSeconds;

    public required string directory { get; init; }

    /// <summary>Files' texts that stood in for the folder's own (a variant of the content); null for none.</summary>
    public IReadOnlyDictionary<string, string>? texts { get; init; }
    public required GameData gameData { get; init; }
    public required SpriteLibrary sprites { get; init; }
    public required CardContent cards { get; init; }
    public required HeroContent heroes { get; init; }
    public required EnemyContent enemies { get; init; }
    public required WaveContent waves { get; init; }
    public required PixelFont font { get; init; }
    public required SoundContent sounds { get; init; }
    public const string FontFile = "pixel_font.txt";
    public const string SpriteFolder = "sprites";

    /// <summary>Where a sprite is authored, as an error names it.</summary>
    public static string SpriteFile(string name) => $"{SpriteFolder}/{name}.txt";

    /// <summary>The content folder next to the executable, or the repository's when run from a source tree.</summary>
    public static string DefaultDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, GameDataFile))) return candidate;
        }
        return beside;
    }

    /// <param name="texts">Files' texts that stand in for the folder's own, by file name: a variant of the content.</param>
    public static GameContent Load(string directory, IReadOnlyDictionary<string, string>? texts = null)
    {
        if (!Directory.Exists(directory)) throw new ContentException($"content folder {directory} does not exist");
        var spriteFolder = Path.Combine(directory, SpriteFolder);
        var sprites = SpriteLibrary.LoadFolder(spriteFolder);
        CheckDecorations(sprites);
        // The font is drawn in the sprites' palette, so text and art share their colours' names.
        var palettePath = Path.Combine(spriteFolder, "palette.txt");
        var font = PixelFont.Load(Path.Combine(directory, "fonts", FontFile), SpriteLibrary.ParsePalette(File.ReadAllText(palettePath), palettePath));
        var enemyContent = EnemyContent.Load(directory, sprites, texts);
        return new GameContent
        {
            directory = directory,
            texts = texts,
            gameData = LoadGameData(directory, texts),
            sprites = sprites,
            font = font,
            sounds = SoundContent.Load(directory, texts),
            cards = CardContent.Load(directory, sprites, texts),
            heroes = HeroContent.Load(directory, texts),
            enemies = enemyContent,
            waves = WaveContent.Load(directory, enemyContent, texts),
        };
    }

    private static string Invariant(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The background scatters these beside its path; one too wide has nowhere to stand.
    private static void CheckDecorations(SpriteLibrary sprites)
    {
        foreach (var theme in BackgroundArt.Themes)
            foreach (var name in theme.decorations)
                if (sprites.TryGet(name, out var deco) && deco.width > BackgroundArt.MaxDecorationWidth)
                    throw new ContentException($"{SpriteFile(name)}: a decoration is at most {BackgroundArt.MaxDecorationWidth} pixels wide, to stand beside the path; this one is {deco.width}");
    }

    public static GameData LoadGameData(string directory, IReadOnlyDictionary<string, string>? texts = null)
    {
        const string file = GameDataFile;
        var o = ContentJson.AsObject(ContentJson.ReadFile(directory, file, texts), file, "the top level");
        var data = new GameData
        {
            startingSpeed = NonNegative(o, nameof(GameData.startingSpeed)),
            cardSpeedHero = NonNegative(o, nameof(GameData.cardSpeedHero)),
            pauseCardSpeed = NonNegative(o, nameof(GameData.pauseCardSpeed)),
            changeSpeed = NonNegative(o, nameof(GameData.changeSpeed)),
            returnSpeed = NonNegative(o, nameof(GameData.returnSpeed)),
            pauseEnemySpeed = NonNegative(o, nameof(GameData.pauseEnemySpeed)),
            comingEnemySpeed = NonNegative(o, nameof(GameData.comingEnemySpeed)),
            speedBetweenWaves = ContentJson.AtMost(ContentJson.RequireFloat(o, nameof(GameData.speedBetweenWaves), file), MaxScrollSpeed, nameof(GameData.speedBetweenWaves), file),
        };
        if (!(data.speedBetweenWaves >= MinScrollSpeed))
            throw new ContentException($"{file}: field \"speedBetweenWaves\" must be at least {Invariant(MinScrollSpeed)}, so that the walk of {Invariant(WalkDistance)} units to a wave takes at most {Invariant(MaxWalkSeconds)} s; not {Invariant(data.speedBetweenWaves)}");
        return data;

        static float NonNegative(System.Text.Json.Nodes.JsonObject o, string field)
        {
            var v = ContentJson.RequireFloat(o, field, file);
            if (v < 0) throw new ContentException($"{file}: field \"{field}\" must not be negative");
            return ContentJson.AtMost(v, MaxDuration, field, file);
        }
    }
}
