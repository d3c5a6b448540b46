using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>
/// The first wave's hints, children of the sequence's own object and all hidden until their turn.
/// They carry no collider, so a press always goes through them to the cards and heroes below.
/// </summary>
public static class TutorialTemplates
{
    public static ToggleObjects Create(Scene scene, SpriteLibrary sprites)
    {
        var root = scene.CreateObject("Tutorial");
        var toggle = root.AddComponent<ToggleObjects>();
        return toggle;
    }
}
