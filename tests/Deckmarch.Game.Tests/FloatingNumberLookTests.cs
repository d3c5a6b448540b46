using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>The rising numbers of blows and bonuses: where they start and whether their colours hold on what lies under them.</summary>
public class FloatingNumberLookTests
{
    // The widest number a blow shows in play, and the widest bonus.
    private const string WideBlow = "-28";
    private const string WideBonus = "+20";

    // The rows of each look that hold the face (a skull, a visor, the skin under a hood or a brim),
    // counted from the top of the picture, first and last.
    private static readonly Dictionary<string, (int first, int last)> FaceRows = new()
    {
        ["hero_paladin_idle"] = (8, 13),
        ["hero_ranger_idle"] = (7, 10),
        ["hero_mage_idle"] = (15, 18),
        ["enemy_skeleton"] = (0, 9),
        ["enemy_skeleton_archer"] = (3, 9),
        ["enemy_skeleton_mage"] = (2, 10),
        ["enemy_skeleton_warrior"] = (6, 11),
        ["enemy_necromancer"] = (8, 14),
    };

    // The face over the middle half of the look's width.
    private static (Vector2 min, Vector2 max) Face(SpriteRenderer look)
    {
        var sprite = look.sprite!;
        var (first, last) = FaceRows[sprite.name];
        var size = sprite.worldSize * new Vector2(look.transform.lossyScale.X, look.transform.lossyScale.Y);
        float row = size.Y / sprite.height;
        var p = look.transform.position;
        float top = p.Y + (1 - sprite.pivot.Y) * size.Y;
        return (new Vector2(p.X - 0.25f * size.X, top - (last + 1) * row), new Vector2(p.X + 0.25f * size.X, top - first * row));
    }

    // The hit burst as it starts: its particles' size about the emitter.
    private static (Vector2 min, Vector2 max) Impact(ParticleEffect burst)
    {
        var c = burst.transform.position;
        float r = burst.startSize / 2;
        return (new Vector2(c.X - r, c.Y - r), new Vector2(c.X + r, c.Y + r));
    }

    private static ParticleEffect HitBurst(Component owner)
    {
        var bursts = new List<ParticleEffect>();
        owner.gameObject.GetComponentsInChildren(bursts);
        return bursts.Single(b => b.gameObject.name == "HitFx");
    }

    [Fact]
    public void EveryBlowsNumberStartsClearOfTheFaceAndTheImpact()
    {
        var host = PartyHarness.Halted(("Skeleton", 1), ("SkeletonWarrior", 1), ("Necromancer", 1));
        var second = PartyHarness.Halted(("SkeletonArcher", 1), ("SkeletonMage", 1));
        var enemies = host.main.enemyManager.enemyList.Concat(second.main.enemyManager.enemyList).ToList();
        var font = host.content.font;
        int checkedNumbers = 0;
        foreach (var hero in host.main.party)
        {
            // Where the number restarts from.
            hero.damageText.transform.position = hero.moveFadeDamage.initialPosition;
            var number = TextLook.Bounds(hero.damageText, font, WideBlow);
            Assert.False(TextLook.Overlap(number, Face(hero.spriteRenderer)), $"{hero.heroType}'s number {number} starts on his face {Face(hero.spriteRenderer)}");
            Assert.False(TextLook.Overlap(number, Impact(HitBurst(hero))), $"{hero.heroType}'s number {number} starts in the hit burst");
            checkedNumbers++;
        }
        foreach (var enemy in enemies)
        {
            var label = LabelOf(enemy);
            var number = TextLook.Bounds(label, font, WideBlow);
            var looks = new List<SpriteRenderer>();
            enemy.gameObject.GetComponentsInChildren(looks);
            var look = looks.Single(s => s.gameObject.name == "Sprite");
            Assert.False(TextLook.Overlap(number, Face(look)), $"{enemy.gameObject.name}'s number {number} starts on its face {Face(look)}");
            Assert.False(TextLook.Overlap(number, Impact(HitBurst(enemy))), $"{enemy.gameObject.name}'s number {number} starts in the hit burst");
            checkedNumbers++;
        }
        Assert.Equal(8, checkedNumbers);
    }

    [Fact]
    public void ABonusStartsClearOfTheFaceAndTheImpact()
    {
        var host = PartyHarness.Halted(("Skeleton", 3));
        foreach (var hero in host.main.party)
        {
            hero.bonusText.transform.position = hero.moveAndFade.initialPosition;
            var bonus = TextLook.Bounds(hero.bonusText, host.content.font, WideBonus);
            Assert.False(TextLook.Overlap(bonus, Face(hero.spriteRenderer)), $"{hero.heroType}'s bonus {bonus} starts on his face");
            Assert.False(TextLook.Overlap(bonus, Impact(HitBurst(hero))), $"{hero.heroType}'s bonus {bonus} starts in the hit burst");
        }
    }

    // What a number may be drawn over: the red of a hit tint at its height, the white flash and the
    // impact burst's near-white, and the darkest cloth of the sprites (the Ranger's hood).
    public static TheoryData<string, Color> Backings => new()
    {
        { "hit tint", new Color(1f, 0f, 0f, 1f) },
        { "white flash", Color.White },
        { "impact burst", new Color(1f, 0.9f, 0.8f, 1f) },
        { "deep teal hood", new Color(0x1d / 255f, 0x55 / 255f, 0x58 / 255f, 1f) },
        { "ink", Palette.Ink },
    };

    // A light face in a dark outline: the glyph reads inside its outline, and one of the two stands
    // clear of whatever is under them.
    [Theory]
    [MemberData(nameof(Backings))]
    public void EveryNumbersColoursHoldOnWhatLiesUnderIt(string backing, Color under)
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var hero = host.main.paladin;
        var labels = new List<(string name, Color face, Color outline)>
        {
            ("hero blow", hero.damageText.color, hero.damageText.outlineColor),
            ("enemy blow", LabelOf(host.main.enemyManager.enemyList[0]).color, LabelOf(host.main.enemyManager.enemyList[0]).outlineColor),
            ("health bonus", hero.healthColor, hero.bonusText.outlineColor),
            ("armour bonus", hero.armorColor, hero.bonusText.outlineColor),
            ("damage bonus", hero.damageColor, hero.bonusText.outlineColor),
        };
        foreach (var (name, face, outline) in labels)
        {
            Assert.True(outline.a > 0, $"the {name} has no outline");
            double inside = TextLook.Contrast(face, outline);
            Assert.True(inside >= 4.5, $"the {name}'s face and outline stand {inside:0.00}:1 apart");
            double best = Math.Max(TextLook.Contrast(face, under), TextLook.Contrast(outline, under));
            Assert.True(best >= 4.5, $"the {name} on the {backing}: {best:0.00}:1");
        }
    }

    [Fact]
    public void TheBlowsNumbersAreLargeAndTheSameForHeroesAndEnemies()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var enemy = LabelOf(host.main.enemyManager.enemyList[0]);
        // Five screen pixels to a font pixel at 540×960 at least.
        Assert.True(host.main.paladin.damageText.fontSize * TextLook.PixelsPerUnit / host.content.font.height >= 4.5f);
        Assert.Equal(host.main.paladin.damageText.fontSize, enemy.fontSize);
        Assert.Equal(host.main.paladin.damageText.color.WithAlpha(1), enemy.color.WithAlpha(1));
        Assert.Equal(host.main.paladin.damageText.outlineColor, enemy.outlineColor);
    }

    // Below this the number is too faint to read.
    private const float Readable = 0.1f;

    private static IEnumerable<(string kind, int count)[]> Waves() =>
    [
        // The first boss: a warrior, the necromancer, an archer, and a skeleton in the back row.
        [("SkeletonWarrior", 1), ("Necromancer", 1), ("SkeletonArcher", 1), ("Skeleton", 1)],
        [("SkeletonMage", 1), ("Skeleton", 1), ("SkeletonWarrior", 1), ("SkeletonMage", 1)],
    ];

    // Every floating text, with its widest words and numbers, over its whole readable life, against what every
    // other character wears then: the enemies' bars, plates and intent markers, the served heroes' badges.
    // The Ranger and the Paladin are served (their badges show) and the Mage still waits, so the intent
    // markers are up too: every mark a number could cover at once.
    [Fact]
    public void NoFloatingTextCoversAnotherCharactersBarsBadgesOrIntentWhileItCanBeRead()
    {
        int played = 0;
        foreach (var wave in Waves())
        {
            var host = PartyHarness.Halted(wave);
            var main = host.main;
            Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && PlaySteps.HandAtRest(main), 5f), "no hand");
            Assert.True(main.ranger.HeroheroContactCard(main.cardFlyIn.cards[0].GetComponent<CardUI>()!));
            Assert.True(main.paladin.HeroheroContactCard(main.cardFlyIn.cards[1].GetComponent<CardUI>()!));
            host.RunSeconds(1.2f);
            Assert.Single(main.waveManager.spawnedEnemies);
            foreach (var hero in main.party)
            {
                string word = hero.heroType switch { HeroType.Ranger => "Healer", HeroType.Paladin => "Sentinel", _ => "Buffer" };
                foreach (var bonus in new[] { word, "+32" })
                {
                    hero.bonusText.text = bonus;
                    hero.spriteRendererIcon.sprite = bonus.StartsWith('+') ? hero.spriteHealth : null;
                    hero.moveAndFade.RestartAnimation();
                    Follow(host, hero, hero.bonusText, hero.spriteRendererIcon);
                    played++;
                }
                hero.damageText.text = WideBlow;
                hero.moveFadeDamage.RestartAnimation();
                Follow(host, hero, hero.damageText, null);
                played++;
            }
            foreach (var enemy in main.enemyManager.enemyList)
            {
                var label = LabelOf(enemy);
                label.text = WideBlow;
                enemy.moveFadeDamage.RestartAnimation();
                Follow(host, enemy, label, null);
                played++;
            }
        }
        Assert.Equal(2 * (3 * 3 + 3), played);
    }

    // Frame by frame while the text can be read: its rectangle (and its icon's) against every other character's marks.
    private static void Follow(GameHost host, Component owner, TextLabel label, SpriteRenderer? icon)
    {
        var font = host.content.font;
        int frames = 0;
        for (; label.color.a >= Readable; frames++)
        {
            Assert.True(frames < 600, $"{owner.gameObject.name}'s \"{label.text}\" never fades");
            var marks = FieldMarks.All(host);
            var drawn = new List<(Vector2 min, Vector2 max)> { TextLook.Bounds(label, font) };
            if (icon != null && icon.sprite != null && icon.color.a >= Readable)
                drawn.Add((new Vector2(icon.bounds.min.X, icon.bounds.min.Y), new Vector2(icon.bounds.max.X, icon.bounds.max.Y)));
            foreach (var box in drawn)
                foreach (var mark in marks)
                    if (mark.owner != owner)
                        Assert.False(FieldMarks.Overlap(box, mark),
                            $"{owner.gameObject.name}'s \"{label.text}\" at ({box.min.X:0.00},{box.min.Y:0.00})..({box.max.X:0.00},{box.max.Y:0.00}), frame {frames}, covers {mark}");
            host.Tick();
        }
        Assert.True(frames > 20, $"{owner.gameObject.name}'s \"{label.text}\" was readable for {frames} frames only");
    }

    private static TextLabel LabelOf(Enemy enemy)
    {
        var labels = new List<TextLabel>();
        enemy.gameObject.GetComponentsInChildren(labels);
        return labels.Single(l => l.gameObject.name == "DamageNumber");
    }
}
