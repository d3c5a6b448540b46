namespace Deckmarch.Engine;

/// <summary>Something the host draws. Higher sorting orders draw on top.</summary>
public abstract class Renderer : Component
{
    public int sortingOrder;
    public Color color = Color.White;

    /// <summary>A tint multiplied into the colour, like a material's colour.</summary>
    public Color materialColor = Color.White;
}
