using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>
/// An orthographic camera looking along +z. Screen points are in pixels of the virtual screen,
/// from the top-left corner, with the depth (distance in front of the camera) as z.
/// </summary>
public sealed class Camera
{
    public Vector3 position = new(0, 0, -10);

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 6f;

    public int pixelWidth = 540;
    public int pixelHeight = 960;

    /// <summary>
    /// How tall the view stands in the window, in the window's own pixels, where a host draws it at the
    /// window's resolution (0: as tall as the virtual screen). Input and layout stay in virtual pixels;
    /// this only tells what a player sees, for text sizes and the state dump.
    /// </summary>
    public int windowPixelHeight;

    public float windowPixelsPerUnit => (windowPixelHeight > 0 ? windowPixelHeight : pixelHeight) / worldHeight;

    public float aspect => (float)pixelWidth / pixelHeight;
    public float worldHeight => orthographicSize * 2;
    public float worldWidth => worldHeight * aspect;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float x = (world.X - position.X) / worldWidth * pixelWidth + pixelWidth * 0.5f;
        float y = pixelHeight * 0.5f - (world.Y - position.Y) / worldHeight * pixelHeight;
        return new Vector3(x, y, world.Z - position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float x = (screen.X - pixelWidth * 0.5f) / pixelWidth * worldWidth + position.X;
        float y = (pixelHeight * 0.5f - screen.Y) / pixelHeight * worldHeight + position.Y;
        return new Vector3(x, y, position.Z + screen.Z);
    }

    /// <summary>The ray through a screen point, from the camera's plane straight ahead.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        new(ScreenToWorldPoint(new Vector3(screen, 0)), Vector3.UnitZ);
}
