using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;
using Deckmarch.Game.Outcomes;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The victory and restart popups: a modal overlay that dims the field, a parchment panel with a title, a
/// line and a picture, and one button.
/// </summary>
public static class PopupTemplates
{

    // Seven screen pixels to a sprite pixel at 540×960, so the panel's pixels stay square and even.
    public const float PanelScale = 1.4f;
    public static readonly Vector3 PanelCentre = new(0, 1.3f, 0);
    public static readonly Vector3 TitleOffset = new(0, 1.42f, 0);
    public static readonly Vector3 LineOffset = new(0, 0.8f, 0);
    public static readonly Vector3 PictureOffset = new(0, -1.6f, 0);

    // Four screen pixels to a sprite pixel: the party fits under the line.
    public const float PictureScale = 0.8f;

    // Below the panel.
    public static readonly Vector3 ButtonOffset = new(0, -2.75f, 0);
    public static readonly Vector2 ButtonSize = new(3f, 1f);


    /// <summary>Parts of a popup that the scene wires and the tests press.</summary>
    public sealed record Popup(GameObject root, PopupButton button, TextLabel title, TextLabel line)
    {
        /// <summary>The party's pictures, left to right as on the field.</summary>
        public SpriteRenderer[] party { get; init; } = [];
    }

    /// <param name="heroes">The party, left to right: the picture shows them in that order.</param>
    public static Popup Victory(Scene scene, SpriteLibrary sprites, Transform parent, Hero[] heroes)
    {
        var popup = Build(scene, sprites, parent, "VictoryPopup", "victory popup", "Victory!", Palette.Spark, "Continue");
        return popup with { party = PartyPicture(popup.root, sprites, heroes, Color.White) };
    }

    /// <param name="heroes">The party, left to right: the picture shows them in that order, each lying greyed once he has fallen.</param>
    public static Popup Restart(Scene scene, SpriteLibrary sprites, Transform parent, Hero[] heroes)
    {
        var popup = Build(scene, sprites, parent, "RestartPopup", "restart popup", "Defeat", Palette.HealthColor, "Try again");
        popup.line.text = "The party has fallen";
        // The same party as on the victory panel; its portraits lie greyed for each hero who fell.
        var party = PartyPicture(popup.root, sprites, heroes, Color.White);
        var fallen = popup.root.AddComponent<FallenPortraits>();
        fallen.portraits = party;
        fallen.heroes = heroes;
        return popup with { party = party };
    }

    private static Popup Build(Scene scene, SpriteLibrary sprites, Transform parent, string name, string kind, string title, Color titleColour, string buttonText)
    {
        var root = scene.CreateObject(name, parent);
        root.isUI = true;
        // While shown, nothing behind the popup can be pressed.
        root.modal = true;

        var shadeSprite = new Sprite("popup_shade", 1, 1, 1, new Vector2(0.5f, 0.5f), [0xFFFFFFFF]);
        var shade = TemplateParts.AddSprite(root, "Shade", Vector3.Zero, shadeSprite, DrawOrders.PopupShade);
        shade.color = Palette.Shade;
        var camera = scene.camera;
        shade.transform.localScale = new Vector3(camera.worldWidth + 1, camera.worldHeight + 1, 1);

        var panel = TemplateParts.AddSprite(root, "Panel", PanelCentre, sprites.Get("panel"), DrawOrders.PopupBoard);
        panel.transform.localScale = new Vector3(PanelScale, PanelScale, 1);

        var titleLabel = TemplateParts.AddLabel(root, "Title", PanelCentre + TitleOffset, 0.6f, titleColour, DrawOrders.PopupText);
        titleLabel.text = title;
        var line = TemplateParts.AddLabel(root, "Line", PanelCentre + LineOffset, 0.36f, Palette.Parchment, DrawOrders.PopupText);
        line.outlineColor = Color.Clear;

        var buttonObject = scene.CreateObject("Button", root.transform);
        buttonObject.transform.localPosition = PanelCentre + ButtonOffset;
        var face = buttonObject.AddComponent<SpriteRenderer>();
        face.sprite = sprites.Get("button");
        face.sortingOrder = DrawOrders.PopupButtons;
        var collider = buttonObject.AddComponent<BoxCollider>();
        collider.size = new Vector3(ButtonSize.X, ButtonSize.Y, 0.2f);
        var label = TemplateParts.AddLabel(buttonObject, "Label", new Vector3(0, 0.04f, 0), PauseTemplates.ButtonTextSize, Color.White, DrawOrders.PopupButtons + 1);
        label.text = buttonText;
        var button = buttonObject.AddComponent<Button>();
        var press = buttonObject.AddComponent<PopupButton>();
        press.popup = root;
        press.button = button;
        button.onClick = press.Press;
        // No way back from a popup but its button: Escape there is the pause panel's.
        var keys = root.AddComponent<ModalPanel>();
        keys.kind = kind;
        keys.title = title;
        keys.firstChoice = button;
        return new Popup(root, press, titleLabel, line);
    }

    // The three heroes side by side on the panel, as they stand on the field.
    private static SpriteRenderer[] PartyPicture(GameObject root, SpriteLibrary sprites, Hero[] heroes, Color tint)
    {
        var party = new SpriteRenderer[heroes.Length];
        for (int i = 0; i < heroes.Length; i++)
        {
            var type = heroes[i].heroType;
            string look = type.ToString().ToLowerInvariant();
            var at = PanelCentre + PictureOffset + new Vector3((i - 1) * 1.3f, 0, 0);
            var hero = TemplateParts.AddSprite(root, "Party" + type, at, sprites.Get($"hero_{look}_idle"), DrawOrders.PopupPicture);
            hero.transform.localScale = new Vector3(PictureScale, PictureScale, 1);
            hero.color = tint;
            party[i] = hero;
        }
        return party;
    }

    public const int BannerOrder = 900;
    public static readonly Vector3 BannerPosition = new(0, 1.2f, 0);
    public static readonly Vector2 BannerPlateSize = new(4.6f, 0.9f);

    /// <summary>The "Wave cleared" banner over the field: a dark band and a large gold line, no button.</summary>
    public static WaveClearedBanner WaveCleared(Scene scene, Transform parent)
    {
        var holder = scene.CreateObject("WaveCleared", parent);
        var banner = scene.CreateObject("Banner", holder.transform);
        banner.transform.localPosition = BannerPosition;
        var fade = banner.AddComponent<OpacityGroup>();
        var plate = banner.AddComponent<Slider>();
        plate.size = BannerPlateSize;
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = BannerOrder;
        TemplateParts.AddLabel(banner, "Text", new Vector3(0, 0.02f, 0), 0.5625f, Palette.Spark, BannerOrder + 1).text = WaveClearedBanner.Text;
        var component = holder.AddComponent<WaveClearedBanner>();
        component.banner = banner;
        component.fade = fade;
        return component;
    }
}
