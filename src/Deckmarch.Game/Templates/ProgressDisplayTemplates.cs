/*
 * Builds the plaque as one UI root holding its sprite, two labels and a bar, and hands the labels
 * and the bar to the ControllerWave on that root; their texts and the bar's value are not set
 * here.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>The world and wave plaque at the top of the screen, drawn over the field.</summary>
public static class ProgressDisplayTemplates
{
    public static readonly Vector3 Position = new(0, 5.2f, 0);
    public const float LabelSize = 0.42f;
    public static readonly Vector2 SliderSize = new(5.3f, 0.3f);

    public static ControllerWave Create(Scene scene, SpriteLibrary sprites)
    {
        var root = scene.CreateObject("ControllerWave");
        root.isUI = true;
        root.transform.position = Position;
        TemplateParts.AddSprite(root, "Plaque", Vector3.Zero, sprites.Get("banner"), DrawOrders.ProgressPlaque);

        var display = root.AddComponent<ControllerWave>();
        // Left-aligned at -2.6, with the wave text right-aligned at 2.6, so the two lines grow
        // towards each other as they lengthen.
        display.worldText = TemplateParts.AddLabel(root, "WorldText", new Vector3(-2.6f, 0.27f, 0), LabelSize, Palette.Spark,
            DrawOrders.ProgressPlaque + 2, TextAlign.Left);
        display.waveText = TemplateParts.AddLabel(root, "WaveText", new Vector3(2.6f, 0.27f, 0), LabelSize, Color.White,
            DrawOrders.ProgressPlaque + 2, TextAlign.Right);

        var bar = scene.CreateObject("WaveSlider", root.transform);
        // Local to the root, so the bar moves with Position: 5.2 - 0.3 puts it at height 4.9.
        bar.transform.localPosition = new Vector3(0, -0.3f, 0);
        var slider = bar.AddComponent<Slider>();
        slider.size = SliderSize;
        slider.fillColor = Palette.WaveFill;
        slider.backColor = Palette.Ink.WithAlpha(0.95f);
        // Between the plaque and the labels at +2, so the bar covers the plaque but never the
        // text.
        slider.sortingOrder = DrawOrders.ProgressPlaque + 1;
        display.waveSlider = slider;
        return display;
    }
}
