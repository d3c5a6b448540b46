/*
 * Builds the objects that display records and returns the Records component that refers to them.
 * Create hangs one label on the pause panel and one on each end popup, so those lines belong to
 * their own roots, while the new-best banner goes under a holder of its own. PopupLine makes the
 * two popup labels alike. The text of the three lines is not set here; the banner's is.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Look;
using Deckmarch.Game.Progress;

namespace Deckmarch.Game.Templates;

/// <summary>
/// Where the records show: a line under the pause panel's title, above its buttons; a line under each
/// popup's own; and "New best!" on a band under the "Wave cleared" banner, in its style.
/// </summary>
public static class RecordsTemplates
{
    public static readonly Vector3 PauseLineOffset = new(0, 2.02f, 0);
    public const float PauseLineSize = 0.24f;
    public static readonly Vector3 PopupLineOffset = new(0, 0.32f, 0);
    public const float PopupLineSize = 0.26f;
    public static readonly Vector3 NewBestPosition = PopupTemplates.BannerPosition + new Vector3(0, -0.85f, 0);
    public static readonly Vector2 NewBestPlateSize = new(3.2f, 0.7f);

    public static Records Create(Scene scene, Transform parent, GameObject pauseRoot, GameObject victoryRoot, GameObject defeatRoot)
    {
        var holder = scene.CreateObject("Records", parent);
        var records = holder.AddComponent<Records>();

        records.pauseLine = TemplateParts.AddLabel(pauseRoot, "Records", PauseTemplates.PanelCentre + PauseLineOffset, PauseLineSize, Palette.Ink, DrawOrders.PauseText);
        // AddLabel gives a label an ink outline, which would thicken letters that are ink-coloured
        // themselves, so it is cleared after the call.
        records.pauseLine.outlineColor = Color.Clear;
        records.victoryLine = PopupLine(victoryRoot);
        records.defeatLine = PopupLine(defeatRoot);

        var banner = scene.CreateObject("NewBest", holder.transform);
        banner.transform.localPosition = NewBestPosition;
        records.newBestFade = banner.AddComponent<OpacityGroup>();
        var plate = banner.AddComponent<Slider>();
        plate.size = NewBestPlateSize;
        // At zero and with a clear fill, the slider shows just its back colour and serves as a
        // flat plate.
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = PopupTemplates.BannerOrder;
        // One order above the plate, so that the plate does not cover the text.
        TemplateParts.AddLabel(banner, "Text", new Vector3(0, 0.02f, 0), 0.42f, Palette.Spark, PopupTemplates.BannerOrder + 1).text = Records.NewBestText;
        records.newBest = banner;
        return records;
    }

    private static TextLabel PopupLine(GameObject popupRoot)
    {
        var line = TemplateParts.AddLabel(popupRoot, "Records", PopupTemplates.PanelCentre + PopupLineOffset, PopupLineSize, Palette.Parchment, DrawOrders.PopupText);
        line.outlineColor = Color.Clear;
        return line;
    }
}
