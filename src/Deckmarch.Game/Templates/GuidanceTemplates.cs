using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.Guidance;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The guidance's objects: the card phase's prompt on the tray's rail left of the "New hand" button, the
/// refusal line across the rail, the rings at the heroes' feet, the plates behind the served badges, and the
/// hit zone on the button's place.
/// </summary>
public static class GuidanceTemplates
{
    // Two screen pixels to a font pixel, like the button's lettering.
    public const float TextSize = 0.25f;
    public const float LineGap = 0.24f;
    // On the rail's left part: its first line on the rail, its second on the cloth above the left card's top.
    public static readonly Vector3 PromptPosition = new(-2.15f, -3.385f, 0);
    public static readonly Vector2 PromptPlateSize = new(2.4f, 0.5f);
    public const float PromptMargin = 0.12f;
    // Across the rail, over the button and the prompt for its moment.
    public static readonly Vector3 RefusalPosition = new(0, -3.35f, 0);
    public const float RefusalPlateHeight = 0.46f;
    public static readonly Vector3 WaitRingOffset = new(0, 0.1f, 0);
    public static readonly Vector2 ServedPlateSize = new(1.3f, 0.36f);
    public const float ServedPlateX = -0.12f;
    public const float CheckX = -0.55f;

    /// <summary>What the scene hands on: the card controller and the keys tell the line why, the keys press the zone.</summary>
    public sealed record Parts(CardPhasePrompt prompt, RefusalLine refusalLine, NewHandZone newHandZone);

    /// <param name="heroes">The party, left to right: the prompt counts them, the rings and plates stand at their feet.</param>
    /// <param name="newHandButton">The "New hand" button, whose place the zone takes while it is hidden.</param>
    public static Parts Create(Scene scene, PixelFont font, Hero[] heroes, EnemyManager enemyManager, CombatSystem combatSystem,
        CardController cardController, Button newHandButton)
    {
        var root = scene.CreateObject("Guidance");

        var refusal = root.AddComponent<RefusalLine>();
        refusal.heroes = heroes;
        refusal.enemyManager = enemyManager;
        refusal.plate = Plate(root, "RefusalLine", RefusalPosition, new Vector2(1, RefusalPlateHeight), DrawOrders.RefusalLine);
        refusal.label = TemplateParts.AddLabel(refusal.plate, "Text", Vector3.Zero, TextSize, Palette.RefusalLine, DrawOrders.RefusalLine + 1);
        refusal.plateBack = refusal.plate.GetComponent<Slider>();
        // Solid: it stands over the button and the prompt's place for its moment, and nothing may show through.
        refusal.plateBack!.backColor = Palette.Ink;
        var refusalFit = refusal.plate.AddComponent<TextStack>();
        refusalFit.font = font;
        refusalFit.lines = [refusal.label];
        refusalFit.plate = refusal.plateBack;
        refusalFit.plateMargin = new Vector2(0.15f, 0.02f);
        refusalFit.minPlateSize = new Vector2(0, RefusalPlateHeight);
        refusal.plate.SetActive(false);

        var prompt = root.AddComponent<CardPhasePrompt>();
        prompt.combatSystem = combatSystem;
        prompt.heroes = heroes;
        prompt.refusalLine = refusal;
        prompt.plate = Plate(root, "Prompt", PromptPosition, PromptPlateSize, DrawOrders.GuidancePrompt);
        // Dense enough that the rail's stripes do not run through the first line.
        prompt.plate.GetComponent<Slider>()!.backColor = Palette.Ink.WithAlpha(0.9f);
        prompt.firstLine = TemplateParts.AddLabel(prompt.plate, "First", new Vector3(0, LineGap * 0.5f, 0), TextSize, Palette.GuidancePrompt, DrawOrders.GuidancePrompt + 1);
        prompt.firstLine.text = "Give each hero";
        prompt.countLine = TemplateParts.AddLabel(prompt.plate, "Count", new Vector3(0, -LineGap * 0.5f, 0), TextSize, Palette.GuidancePrompt, DrawOrders.GuidancePrompt + 1);
        prompt.font = font;
        prompt.roomWidth = PromptPlateSize.X - 2 * PromptMargin;
        var promptFit = prompt.plate.AddComponent<TextStack>();
        promptFit.font = font;
        promptFit.lines = [prompt.firstLine, prompt.countLine];
        promptFit.pitch = LineGap;
        // Between the Ranger's stats and the cards' tops there is just room for both lines on a small screen,
        // their glyph boxes abutting (neither line has a descender), the second a shade lower than on the
        // full-size picture and the first rising to meet it.
        promptFit.gapRows = 0;
        promptFit.lastLineY = -LineGap * 0.5f - 0.01f;
        promptFit.plate = prompt.plate.GetComponent<Slider>();
        promptFit.minPlateSize = PromptPlateSize;
        promptFit.plateMargin = new Vector2(PromptMargin, 0.03f);
        prompt.plate.SetActive(false);

        var ring = GuidanceArt.WaitRingSprite();
        var check = GuidanceArt.CheckSprite();
        prompt.waitMarkers = new GameObject[heroes.Length];
        prompt.servedPlates = new GameObject[heroes.Length];
        for (int i = 0; i < heroes.Length; i++)
        {
            var hero = heroes[i];
            // Under the hero, with the merge circle: on the ground at his feet.
            int groundOrder = hero.circleMerge.GetComponent<SpriteRenderer>()?.sortingOrder ?? 0;
            var marker = TemplateParts.AddSprite(hero.gameObject, "WaitRing", WaitRingOffset, ring, groundOrder).gameObject;
            marker.AddComponent<WaitRingGlow>().ring = marker.GetComponent<SpriteRenderer>()!;
            marker.SetActive(false);
            prompt.waitMarkers[i] = marker;

            float badgeY = hero.mergerText.transform.localPosition.Y;
            var served = Plate(hero.gameObject, "ServedPlate", new Vector3(ServedPlateX, badgeY, 0), ServedPlateSize, DrawOrders.CharacterLabel - 1);
            TemplateParts.AddIcon(served, "Check", new Vector3(CheckX - ServedPlateX, 0, 0), check, DrawOrders.CharacterLabel);
            served.SetActive(false);
            prompt.servedPlates[i] = served;
        }

        var button = newHandButton.gameObject;
        var zoneObject = scene.CreateObject("NewHandZone", root.transform);
        zoneObject.transform.position = button.transform.position;
        var zone = zoneObject.AddComponent<NewHandZone>();
        zone.zone = zoneObject.AddComponent<BoxCollider>();
        var buttonCollider = button.GetComponent<BoxCollider>();
        zone.zone.center = buttonCollider?.center ?? Vector3.Zero;
        zone.zone.size = buttonCollider?.size ?? new Vector3(1.6f, 0.5f, 0.2f);
        zone.zone.enabled = false;
        zone.button = button;
        zone.refusalLine = refusal;
        zone.combatSystem = combatSystem;
        zone.cardController = cardController;
        return new Parts(prompt, refusal, zone);
    }

    private static GameObject Plate(GameObject parent, string name, Vector3 localPosition, Vector2 size, int order)
    {
        var go = parent.scene.CreateObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        var plate = go.AddComponent<Slider>();
        plate.size = size;
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = order;
        return go;
    }
}
