/*
 * Checks HandCards.FindPair against hands written as short strings. Hand turns each word into a
 * card in a fresh scene, spoils it as its flags say, runs one frame and returns the cards in slot
 * order. The theory then compares the list indices of the found pair, in the order they come back,
 * with the expected text, where an empty text means no pair.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class HandCardsTests
{
    private static readonly Vector3[] Slots = [new(-2.1f, -4.6f, 0), new(0, -4.6f, 0), new(2.1f, -4.6f, 0)];

    /// <summary>
    /// One card a word: name and value ("Health4"), then what is off about it: "~" lies 0.3 off its slot,
    /// "^" shows its back, "@" is held by the pointer, "!" is destroyed, "-" is inactive.
    /// </summary>
    private static (Scene scene, List<GameObject> cards) Hand(string layout)
    {
        GlobalEventManager.ClearForNewScene();
        var scene = new Scene();
        var cards = new List<GameObject>();
        var words = layout.Split(' ');
        GameObject? held = null;
        using (scene.Building())
        {
            for (int i = 0; i < words.Length; i++)
            {
                var w = words[i];
                string flags = new(w.Where(c => "~^@!-".Contains(c)).ToArray());
                string core = new(w.Where(c => !"~^@!-".Contains(c)).ToArray());
                string name = new(core.TakeWhile(char.IsLetter).ToArray());
                // For "Health4~" the flags are "~" and the core is "Health4", so the name is
                // "Health" and the rest parses to 4. A word without digits throws here.
                int value = int.Parse(core[name.Length..]);
                var ui = TestCards.Instantiate(scene);
                ui.InitializeCard(TestCards.Make(name, value), i);
                ui.backSprite.SetActive(flags.Contains('^'));
                // The word's index picks its slot, so a layout holds at most three words.
                ui.transform.position = Slots[i] + (flags.Contains('~') ? new Vector3(0.3f, 0, 0) : Vector3.Zero);
                if (flags.Contains('@')) held = ui.gameObject;
                if (flags.Contains('-')) ui.gameObject.SetActive(false);
                if (flags.Contains('!')) Component.Destroy(ui.gameObject);
                cards.Add(ui.gameObject);
            }
        }
        // The press comes after the scene is built and before the frame that handles it; the check
        // below then proves that this card, and not a neighbour, is the one held.
        if (held != null) scene.input.PressWorld(held.transform.position.X, held.transform.position.Y + 0.5f);
        scene.Tick(1 / 60f);
        if (held != null) Assert.Same(held, scene.input.pressTarget);
        return (scene, cards);
    }

    /// <summary>
    /// The rows include a pair that is not adjacent, equal names with unequal values (4 and 8),
    /// equal values with different names, and a spoiled card passed over for a later pair.
    /// </summary>
    [Theory]
    [InlineData("Health4 Armor4 Health4", "0,2")]
    [InlineData("Damage6 Damage6 Armor2", "0,1")]
    [InlineData("Armor2 Health4 Health4", "1,2")]
    [InlineData("Health4 Armor4 Damage4", "")]
    [InlineData("Health4 Health8 Armor4", "")]
    [InlineData("Health4~ Health4 Armor4", "")]
    [InlineData("Health4^ Health4 Armor4", "")]
    [InlineData("Health4@ Health4 Armor4", "")]
    [InlineData("Health4 Health4! Armor4", "")]
    [InlineData("Health4 Health4- Armor4", "")]
    [InlineData("Health4~ Damage2 Damage2", "1,2")]
    [InlineData("Health4", "")]
    public void APairIsTwoRestingFaceUpCardsThatADropWouldMerge(string hand, string pair)
    {
        var (_, cards) = Hand(hand);
        bool found = HandCards.FindPair(cards, Slots, out var a, out var b);
        Assert.Equal(pair, found ? $"{cards.IndexOf(a.gameObject)},{cards.IndexOf(b.gameObject)}" : "");
    }
}
