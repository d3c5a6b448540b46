/*
 * Builds a static exhibit in the live scene: a fan of three cards, a bonus text with its icon, and
 * three missiles in flight. Add is the entry point, reached through Showcase.Add, and runs the
 * three builders inside one building scope. The builders share no state; each takes its sprites or
 * card definitions from the content of the given MainScene. Movement comes from the components
 * they attach, with RestartOnStart setting the bonus text going once the scene starts.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Content;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes.Weapon;
using Deckmarch.Game.Look;
using Deckmarch.Game.Scenes;
using Deckmarch.Game.Templates;

namespace Deckmarch.Game.Showcases;

/// <summary>
/// The "cards" showcase: three dealt cards fanned where the hand lies, below the heroes, so their stacking
/// order shows; a rising bonus text with its icon over the Paladin; an arrow, a fireball and a knife slowly
/// crossing the screen through the gaps between the characters.
/// </summary>
public static class CardShowcase
{
    /// <summary>
    /// Showcase.Add uses this as a case label, so it must stay a compile-time constant and differ
    /// from the other showcases' names.
    /// </summary>
    public const string Name = "cards";
    public const float FanY = -4.4f;
    public const float FanSpacing = 1.6f;
    public const float FanAngle = 8f;
    public const float MissileSpeed = 1.5f;

    public static void Add(MainScene main)
    {
        var scene = main.scene;
        var content = main.content;
        // The scope closes when the block ends, even if a builder throws, so new exhibit objects
        // belong inside it.
        using (scene.Building())
        {
            AddCards(scene, content);
            AddBonusText(scene, content.sprites);
            AddMissiles(scene, content.sprites);
        }
    }

    private static void AddCards(Scene scene, GameContent content)
    {
        var prefab = CardTemplates.Create(content.sprites);
        Card[] shown =
        [
            Pick(content.cards, "Health", CardRanking.Common),
            Pick(content.cards, "Armor", CardRanking.Rare),
            Pick(content.cards, "Damage", CardRanking.Epic),
        ];
        for (int i = 0; i < shown.Length; i++)
        {
            // Runs -1, 0, 1, which centres the fan only for three cards. Card 0 lands at x -1.6, y
            // -4.5 with angle 8, card 1 at 0, -4.4 upright, card 2 at 1.6, -4.5 with angle -8.
            int side = i - 1;
            var position = new Vector3(side * FanSpacing, FanY - 0.1f * MathF.Abs(side), 0);
            var card = scene.Instantiate(prefab, position, MathUtil.Euler(0, 0, -side * FanAngle));
            card.name = "ShowcaseCard" + i;
            var ui = card.GetComponent<CardUI>()!;
            ui.InitializeCard(shown[i], i);
            ui.backSprite.SetActive(false);
        }
    }

    // The wanted name and rank if authored, else any card of that name, else the first definition.
    private static Card Pick(CardContent cards, string name, CardRanking rank)
    {
        // Remembers the first card of the right name while the loop goes on looking for the exact
        // rank.
        Card? sameName = null;
        foreach (var card in cards.definitions.Values)
        {
            if (card.cardName != name) continue;
            if (card.cardRanking == rank) return card;
            sameName ??= card;
        }
        // With no card of that name the deck's first entry stands in, so the deck must not be
        // empty then.
        return sameName ?? cards.deck[0];
    }

    private static void AddBonusText(Scene scene, SpriteLibrary sprites)
    {
        var text = scene.CreateObject("ShowcaseBonusText");
        var label = text.AddComponent<TextLabel>();
        label.text = "+8";
        label.fontSize = 0.6f;
        label.color = Palette.HealthBonusColor;
        label.outlineColor = Palette.NumberOutline;
        label.sortingOrder = DrawOrders.FloatingText;

        // As a child of the text, the icon keeps its place to the left while the text moves.
        var iconObject = scene.CreateObject("ShowcaseBonusIcon", text.transform);
        iconObject.transform.localPosition = new Vector3(-0.75f, 0, 0);
        var icon = iconObject.AddComponent<SpriteRenderer>();
        icon.sprite = sprites.Get("icon_health");
        icon.sortingOrder = DrawOrders.FloatingText;

        // Long enough that the text is still rising and mostly opaque a few seconds in.
        var fade = text.AddComponent<MoveAndFade>();
        fade.initialPosition = new Vector3(0.2f, -0.55f, 0);
        fade.targetY = 0.2f;
        fade.moveDuration = 6f;
        fade.fadeDuration = 8f;
        fade.spriteRendererIcon = icon;
        // Puts the text at its starting point already at build time, before RestartOnStart begins
        // the animation.
        text.transform.position = fade.initialPosition;
        text.AddComponent<RestartOnStart>().moveAndFade = fade;
    }

    private static void AddMissiles(Scene scene, SpriteLibrary sprites)
    {
        // Arrow and knife cross from left to right and the fireball from right to left, each at
        // its own height so that the paths stay apart.
        var arrow = Missile(scene, "ShowcaseArrow", sprites.Get("arrow"), new Vector3(-3.6f, 5.2f, 0)).AddComponent<Arrow>();
        arrow.speed = MissileSpeed;
        arrow.SetTarget(new Vector3(3.6f, 4.8f, 0));

        var fireball = Missile(scene, "ShowcaseFireball", sprites.Get("fireball"), new Vector3(3.6f, 4.4f, 0)).AddComponent<Fireball>();
        fireball.speed = MissileSpeed;
        fireball.SetTarget(new Vector3(-3.6f, 4.1f, 0));

        var knife = Missile(scene, "ShowcaseKnife", sprites.Get("knife"), new Vector3(-3.6f, 2.6f, 0)).AddComponent<ThrowingKnife>();
        knife.speed = MissileSpeed;
        knife.SetTarget(new Vector3(3.6f, 2.3f, 0));
    }

    /// <summary>
    /// Leaves the flight component to the caller, since each missile has its own type; the start
    /// position is set before SetTarget is called.
    /// </summary>
    private static GameObject Missile(Scene scene, string name, Sprite sprite, Vector3 position)
    {
        var go = scene.CreateObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = DrawOrders.Missile;
        return go;
    }
}
