namespace Deckmarch.Engine;

/// <summary>A line of text drawn in world space at the object's position.</summary>
public sealed class TextLabel : Renderer
{
    public string text = "";

    /// <summary>Height of a line in world units.</summary>
    public float fontSize = 0.5f;

    public TextAlign alignment = TextAlign.Center;

    /// <summary>Drawn as a one-pixel outline around the glyphs when not clear.</summary>
    public Color outlineColor = Color.Clear;
}
