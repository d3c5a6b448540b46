using Deckmarch.Engine;

namespace Deckmarch.Game.Art;

/// <summary>Panels of other heights from the authored one, by repeating its middle row: the border stays crisp.</summary>
public static class PanelArt
{
    public static Sprite Stretch(Sprite panel, int height, string name)
    {
        if (height <= panel.height) return panel;
        int w = panel.width, extra = height - panel.height, middle = panel.height / 2;
        var pixels = new uint[w * height];
        for (int y = 0; y < height; y++)
        {
            int from = y < middle ? y : y < middle + extra ? middle : y - extra;
            Array.Copy(panel.pixels, from * w, pixels, y * w, w);
        }
        return new Sprite(name, w, height, panel.pixelsPerUnit, panel.pivot, pixels);
    }
}
