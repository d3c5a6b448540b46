using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>
/// Keeps a column of labels, and the plate behind them, fitted to the text as it is drawn: text keeps whole
/// screen pixels and a readable floor, so on a small screen it stands taller for its room than on a large
/// one. The lines stand at least <see cref="pitch"/> apart, further where the drawn lines would touch, about
/// the same middle; the plate is as wide as the widest line with its margin, and never smaller than its
/// least size. Laid out again only when the screen's pixels or a line's text change.
/// </summary>
public sealed class TextStack : Component
{
    public PixelFont? font;
    public TextLabel[] lines = [];

    /// <summary>The least distance between two lines' middles, in world units.</summary>
    public float pitch;

    /// <summary>Clear font rows between one line's glyphs and the next's (0: the rows abut, for lines without descenders).</summary>
    public int gapRows = 1;

    /// <summary>Where the middle of the column stands, in the object's own units.</summary>
    public float middleY;

    /// <summary>
    /// Where the last line stays instead, in the object's own units as first placed, the column and its plate
    /// rising to keep it there, for a column with no room below it (NaN: the middle holds).
    /// </summary>
    public float lastLineY = float.NaN;

    private Vector3? _home;

    public Slider? plate;
    public Vector2 plateMargin = new(0.2f, 0.03f);
    public Vector2 minPlateSize;

    private float _laidOutFor = -1;
    private string?[] _texts = [];

    protected internal override void Update() => Fit();

    /// <summary>Lays the column out now if the screen or a line changed since the last time.</summary>
    public void Fit()
    {
        if (font == null || lines.Length == 0) return;
        float ppu = scene.camera.windowPixelsPerUnit;
        bool changed = ppu != _laidOutFor || _texts.Length != lines.Length;
        for (int i = 0; !changed && i < lines.Length; i++) changed = !ReferenceEquals(_texts[i], lines[i].text);
        if (!changed) return;
        _laidOutFor = ppu;
        if (_texts.Length != lines.Length) _texts = new string?[lines.Length];

        float step = pitch, widest = 0, tallest = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            _texts[i] = line.text;
            step = MathF.Max(step, (font.height + gapRows) * TextPixels.Scale(line, ppu, font) / ppu);
            widest = MathF.Max(widest, TextPixels.Width(line.text, line, ppu, font));
            tallest = MathF.Max(tallest, (font.baseline + 2) * TextPixels.Scale(line, ppu, font) / ppu);
        }
        float top = middleY + step * (lines.Length - 1) * 0.5f;
        for (int i = 0; i < lines.Length; i++)
        {
            var p = lines[i].transform.localPosition;
            lines[i].transform.localPosition = new Vector3(p.X, top - step * i, p.Z);
        }
        if (!float.IsNaN(lastLineY))
        {
            // The plate is drawn about the object's own place: the whole object rises.
            _home ??= transform.localPosition;
            float rise = lastLineY - middleY + step * (lines.Length - 1) * 0.5f;
            transform.localPosition = _home.Value + new Vector3(0, rise, 0);
        }
        if (plate != null)
            plate.size = new Vector2(
                MathF.Max(minPlateSize.X, widest + 2 * plateMargin.X),
                MathF.Max(minPlateSize.Y, step * (lines.Length - 1) + tallest + 2 * plateMargin.Y));
    }
}
