/*
 * Checks how card definitions and the deck list are read from cards.json, what the shipped cards
 * must offer, and how a card's face is drawn. The loading tests write a small fixture to a
 * temporary folder and load it from there; the error cases change one piece of that fixture and
 * look for the message it brings. The shipped content is held to rules of coverage and rank
 * instead of exact values. The face test composes one sprite per rank and compares it with the
 * frame pixel by pixel.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class CardContentTests
{
    /// <summary>
    /// The smallest valid content: one definition and a deck naming it. The error cases find their
    /// text in here literally, so a change to its spacing or values has to be made in their
    /// InlineData too.
    /// </summary>
    private const string Fixture = """
        { "definitions": [
            { "id": "armor_rare", "cardName": "Armor", "cardType": "Armor", "cardRanking": "Rare", "cardValue": 6, "picture": "card_pic_armor", "cardColor": "#5ca2f0" }
          ],
          "deck": ["armor_rare"] }
        """;

    /// <summary>
    /// Goes through a real file, as CardContent.Load takes a folder and looks for its own file name
    /// inside it.
    /// </summary>
    private static CardContent LoadFixture(string text)
    {
        using var dir = new TempFolder("deckmarch-cards");
        File.WriteAllText(dir.File(CardContent.FileName), text);
        return CardContent.Load(dir.path, TestCards.sprites);
    }

    [Fact]
    public void FixtureLoads()
    {
        var cards = LoadFixture(Fixture);
        var card = Assert.Single(cards.deck);
        // The deck holds the very object from the definitions, not an equal copy.
        Assert.Same(cards.definitions["armor_rare"], card);
        Assert.Equal(("Armor", CardType.Armor, CardRanking.Rare, 6), (card.cardName, card.cardType, card.cardRanking, card.cardValue));
        // Each pair of hex digits is one channel over 255, so "5c" gives 92 / 255; with no alpha
        // given, the colour is opaque.
        Assert.Equal(new Color(0x5c / 255f, 0xa2 / 255f, 0xf0 / 255f, 1f), card.cardColor);
    }

    /// <summary>
    /// Each case replaces the first text by the second and expects the third in the message. An
    /// empty replacement removes a field, and the one that adds a second "armor_rare" tests
    /// repeated ids. List positions count from 0: in ["armor_rare", "armor_epic"] the unknown name
    /// is entry 1. The Health case is valid field by field and fails because type and name
    /// disagree.
    /// </summary>
    [Theory]
    [InlineData("\"cardType\": \"Armor\"", "\"cardType\": \"Shield\"", "definition \"armor_rare\": field \"cardType\" must be one of Health, Armor, Damage")]
    [InlineData("\"cardType\": \"Armor\"", "\"cardType\": \"Health\"", "definition \"armor_rare\": field \"cardType\" is Health but \"cardName\" is \"Armor\"")]
    [InlineData("\"cardName\": \"Armor\"", "\"cardName\": \"Armour\"", "definition \"armor_rare\": field \"cardName\" must be one of \"Health\", \"Armor\", \"Damage\"")]
    [InlineData("\"cardRanking\": \"Rare\"", "\"cardRanking\": \"Legendary\"", "definition \"armor_rare\": field \"cardRanking\" must be one of Common, Rare, Epic")]
    [InlineData("\"cardRanking\": \"Rare\"", "\"cardRanking\": 3", "definition \"armor_rare\": field \"cardRanking\" must be one of Common, Rare, Epic")]
    [InlineData("\"cardValue\": 6", "\"cardValue\": -1", "definition \"armor_rare\": field \"cardValue\" must not be negative")]
    [InlineData("\"cardValue\": 6", "\"cardValue\": 2.5", "definition \"armor_rare\": field \"cardValue\" must be a whole number")]
    [InlineData("\"cardValue\": 6, ", "", "definition \"armor_rare\": field \"cardValue\" is missing")]
    [InlineData("\"card_pic_armor\"", "\"card_pic_shield\"", "definition \"armor_rare\": field \"picture\" names sprite \"card_pic_shield\", which does not exist")]
    [InlineData("\"card_pic_armor\"", "\"card_front\"", "definition \"armor_rare\": field \"picture\": sprite \"card_front\" (sprites/card_front.txt) is 32×44 pixels")]
    [InlineData("\"#5ca2f0\"", "\"blue\"", "definition \"armor_rare\": field \"cardColor\" must be a colour")]
    [InlineData("\"id\": \"armor_rare\", ", "", "definitions[0]: field \"id\" is missing")]
    [InlineData("\"#5ca2f0\" }", "\"#5ca2f0\" }, { \"id\": \"armor_rare\" }", "definitions[1]: field \"id\" repeats \"armor_rare\"")]
    [InlineData("[\"armor_rare\"]", "[\"armor_rare\", \"armor_epic\"]", "field \"deck\": entry 1 names \"armor_epic\", which is not a definition id")]
    [InlineData("[\"armor_rare\"]", "[\"armor_rare\", 3]", "field \"deck\": entry 1 must be a definition id")]
    [InlineData("[\"armor_rare\"]", "[]", "field \"deck\" must name at least one definition")]
    [InlineData("[\"armor_rare\"]", "\"armor_rare\"", "field \"deck\" must be a list")]
    [InlineData("\"deck\"", "\"hand\"", "field \"deck\" is missing")]
    public void BrokenCardsNameTheFileAndTheField(string find, string replace, string expected)
    {
        // Replace does nothing when the text is absent, and the untouched fixture would load; this
        // shows a stale case for what it is.
        Assert.Contains(find, Fixture);
        var ex = Assert.Throws<ContentException>(() => LoadFixture(Fixture.Replace(find, replace)));
        Assert.StartsWith("cards.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void ShippedCardsCoverEveryNameAndRankAndDealCommonsMost()
    {
        var cards = GameContent.Load(GameContent.DefaultDirectory()).cards;

        foreach (var name in new[] { "Health", "Armor", "Damage" })
        foreach (var rank in Enum.GetValues<CardRanking>())
            Assert.Contains(cards.definitions.Values, c => c.cardName == name && c.cardRanking == rank);
        // Counts deck entries, not definitions, so an id listed three times counts three times:
        // this is what sets how often a rank is dealt.
        int Count(CardRanking rank) => cards.deck.Count(c => c.cardRanking == rank);
        Assert.True(Count(CardRanking.Common) > Count(CardRanking.Rare));
        Assert.True(Count(CardRanking.Rare) > Count(CardRanking.Epic));
        Assert.True(Count(CardRanking.Epic) > 0);
        // A higher rank of one bonus is worth more.
        foreach (var c in cards.definitions.Values)
        foreach (var d in cards.definitions.Values)
            if (c.cardName == d.cardName && c.cardRanking < d.cardRanking) Assert.True(c.cardValue < d.cardValue, $"{c} vs {d}");
    }

    /// <summary>
    /// Builds a face for each rank from a one-colour picture, so a pixel inside the window can be
    /// told from the frame by its value alone.
    /// </summary>
    [Fact]
    public void FaceHasThePictureInTheWindowAndOneGemPerRank()
    {
        var frame = TestCards.sprites.Get("card_front");
        const uint fill = 0x10203040;
        var picture = new Sprite("solid", CardArt.WindowWidth, CardArt.WindowHeight, 16, new Vector2(0.5f, 0.5f),
            Enumerable.Repeat(fill | 0xFF, CardArt.WindowWidth * CardArt.WindowHeight).ToArray());
        // Both rows are included. This band may differ from the frame because the gems are drawn
        // there, so the pixel comparison leaves it out and CountGems looks at it instead.
        var gemRows = (from: 20, to: 30);

        // Indexed by the rank's number, so the ranks must be numbered 0 to 2; a fourth rank would
        // run past the end.
        int[] gemCounts = new int[3];
        foreach (var rank in Enum.GetValues<CardRanking>())
        {
            var face = CardArt.ComposeFace("face", frame, picture, rank);
            Assert.Equal((frame.width, frame.height, frame.pixelsPerUnit, frame.pivot), (face.width, face.height, face.pixelsPerUnit, face.pivot));
            for (int y = 0; y < frame.height; y++)
            for (int x = 0; x < frame.width; x++)
            {
                // Pixels lie row by row, so the one at column x of row y is y * width + x.
                int i = y * frame.width + x;
                bool inWindow = x >= CardArt.WindowLeft && x < CardArt.WindowLeft + CardArt.WindowWidth
                                && y >= CardArt.WindowTop && y < CardArt.WindowTop + CardArt.WindowHeight;
                if (inWindow) Assert.Equal(fill | 0xFF, face.pixels[i]);
                else if (y < gemRows.from || y > gemRows.to) Assert.Equal(frame.pixels[i], face.pixels[i]);
            }
            gemCounts[(int)rank] = CountGems(face, gemRows.from, gemRows.to);
        }
        // In the order of the rank numbers: Common has one gem, Rare two, Epic three.
        Assert.Equal([1, 2, 3], gemCounts);
        Assert.Equal(frame.pixels, TestCards.sprites.Get("card_front").pixels);
    }

    // Gems are the only outline-ink columns inside the parchment below the picture.
    private static int CountGems(Sprite face, int fromRow, int toRow)
    {
        const uint ink = 0x1c1426ff;
        // Counts runs of neighbouring columns with ink, not the columns themselves: ink, ink,
        // none, ink gives 2. Gems need a column free of ink between them, or two would count as
        // one.
        int gems = 0;
        bool inGem = false;
        for (int x = 4; x < face.width - 4; x++)
        {
            bool hasInk = false;
            // One ink pixel anywhere in the band marks the whole column.
            for (int y = fromRow; y <= toRow; y++) hasInk |= face.pixels[y * face.width + x] == ink;
            if (hasInk && !inGem) gems++;
            inGem = hasInk;
        }
        return gems;
    }
}
