/*
 * Turns cards.json into the cards a fight deals. Load parses the file through ContentJson, makes
 * sure the shared card frame exists and has the right size, then builds one card per definition
 * and resolves the deck's ids against those cards. The definitions come first because a deck entry
 * is nothing but an id. A bad field throws a ContentException naming the file and the place, so a
 * caller gets a complete, checked set or none at all.
 */
using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Cards;

namespace Deckmarch.Game.Content;

/// <summary>The card definitions by id and the deck list that deals them, from cards.json.</summary>
public sealed class CardContent
{
    public const string FileName = "cards.json";
    public const string FrameSprite = "card_front";

    /// <summary>The names a hero knows how to apply.</summary>
    public static readonly string[] CardNames = ["Health", "Armor", "Damage"];

    /// <summary>
    /// The ceiling of a card's value: merges double it, so it leaves room for many merges before a sum
    /// could overflow.
    /// </summary>
    public const int MaxValue = 10_000;

    public required IReadOnlyDictionary<string, Card> definitions { get; init; }

    /// <summary>The deck in authored order; repeats weight the draw.</summary>
    public required IReadOnlyList<Card> deck { get; init; }

    /// <summary>
    /// Stops at the first fault it meets, so an author with two mistakes sees them one run after
    /// the other. With texts holding an entry for cards.json, that text is read instead of the
    /// folder's file.
    /// </summary>
    public static CardContent Load(string directory, SpriteLibrary sprites, IReadOnlyDictionary<string, string>? texts = null)
    {
        const string file = FileName;
        var root = ContentJson.AsObject(ContentJson.ReadFile(directory, file, texts), file, "the top level");
        // The frame is checked once, before the definitions, since each card's face is composed on
        // it.
        if (!sprites.TryGet(FrameSprite, out var frame))
            throw new ContentException($"{file}: card faces need the sprite \"{FrameSprite}\" ({GameContent.SpriteFile(FrameSprite)}), which does not exist");
        if (!CardArt.IsFrame(frame))
            throw new ContentException($"{file}: the card frame \"{FrameSprite}\" ({GameContent.SpriteFile(FrameSprite)}) must be {CardArt.FrameWidth}×{CardArt.FrameHeight} pixels, not {frame.width}×{frame.height}");

        // Ids compare by exact characters, so "heal" and "Heal" are two definitions and a deck
        // entry must match the case.
        var definitions = new Dictionary<string, Card>(StringComparer.Ordinal);
        var list = ContentJson.RequireArray(root, "definitions", file);
        for (int i = 0; i < list.Count; i++)
        {
            var o = ContentJson.AsObject(list[i], file, $"definitions[{i}]");
            var id = ContentJson.RequireString(o, "id", file, $"definitions[{i}]: ");
            // RequireString lets empty text through, so the id needs its own check.
            if (id.Length == 0) throw new ContentException($"{file}: definitions[{i}]: field \"id\" must not be empty");
            if (definitions.ContainsKey(id)) throw new ContentException($"{file}: definitions[{i}]: field \"id\" repeats \"{MessageText.Cut(id)}\"; ids must be unique");
            definitions.Add(id, ReadDefinition(o, id, frame, sprites));
        }
        if (definitions.Count == 0) throw new ContentException($"{file}: field \"definitions\" must hold at least one definition");

        var ids = ContentJson.RequireArray(root, "deck", file);
        var deck = new List<Card>(ids.Count);
        for (int i = 0; i < ids.Count; i++)
        {
            // A null entry, a number or an object in the list fails here, before the lookup needs
            // a string.
            if (ids[i] is not JsonValue v || !v.TryGetValue<string>(out var id))
                throw new ContentException($"{file}: field \"deck\": entry {i} must be a definition id (text)");
            if (!definitions.TryGetValue(id, out var card))
                throw new ContentException($"{file}: field \"deck\": entry {i} names \"{MessageText.Cut(id)}\", which is not a definition id");
            // An id listed three times adds its card three times, which gives it three places in
            // the draw without composing its face again.
            deck.Add(card);
        }
        if (deck.Count == 0) throw new ContentException($"{file}: field \"deck\" must name at least one definition, or the first hand has nothing to deal");

        return new CardContent { definitions = definitions, deck = deck };
    }

    /// <summary>
    /// Expects an id already known to be non-empty and unique: it labels the errors and names the
    /// composed face.
    /// </summary>
    private static Card ReadDefinition(JsonObject o, string id, Sprite frame, SpriteLibrary sprites)
    {
        const string file = FileName;
        var where = $"definition \"{MessageText.Cut(id)}\": ";
        var name = ContentJson.RequireString(o, "cardName", file, where);
        if (Array.IndexOf(CardNames, name) < 0)
            throw new ContentException($"{file}: {where}field \"cardName\" must be one of \"Health\", \"Armor\", \"Damage\", not \"{MessageText.Cut(name)}\"");
        var type = ContentJson.RequireEnum<CardType>(o, "cardType", file, where);
        // The hero applies a card by its name and the view colours it by its type; both mean the bonus kind.
        if (type.ToString() != name)
            throw new ContentException($"{file}: {where}field \"cardType\" is {type} but \"cardName\" is \"{name}\"; they must name the same bonus");
        var rank = ContentJson.RequireEnum<CardRanking>(o, "cardRanking", file, where);
        var value = ContentJson.RequireInt(o, "cardValue", file, where);
        if (value < 0) throw new ContentException($"{file}: {where}field \"cardValue\" must not be negative");
        // Called for its throw; the result is the same value. From 10,000, seventeen doublings
        // give 1,310,720,000, and an eighteenth would pass the int range.
        ContentJson.AtMost(value, MaxValue, "cardValue", file, where);
        var picture = ContentJson.RequireSprite(o, "picture", sprites, file, where);
        var colour = ContentJson.RequireColor(o, "cardColor", file, where);
        // Checked before the face is composed, while the error can still name the definition and
        // the picture's size.
        if (!CardArt.FitsWindow(picture))
            throw new ContentException($"{file}: {where}field \"picture\": sprite \"{picture.name}\" ({GameContent.SpriteFile(picture.name)}) is {picture.width}×{picture.height} pixels; it must fit the card's {CardArt.WindowWidth}×{CardArt.WindowHeight} window");
        return new Card
        {
            cardName = name,
            cardType = type,
            cardRanking = rank,
            cardValue = value,
            cardImage = CardArt.ComposeFace("card_" + id, frame, picture, rank),
            cardColor = colour,
        };
    }
}
