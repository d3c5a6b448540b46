namespace Deckmarch.Engine;

/// <summary>A line of text drawn in world space at the object's position.</summary>
public sealed class TextLabel : Renderer
{
    public string text = "";

    /// <summary>Height of a line in world units.</summary>
    public float fontSize = 0.5f;

    public TextAlign alignment = TextAlign.Center;

    /// <summary>
    /// The most its capitals may stand, in world units, where whole screen pixels would make them taller
    /// (0: no limit); the readable floor still wins. Lets a text keep its room on a small screen.
    /// </summary>
    public float maxHeight;

    /// <summary>Drawn as a one-pixel outline around the glyphs when not clear.</summary>
    public Color outlineColor = Color.Clear;
}
