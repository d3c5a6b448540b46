using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The screen's frame below the field: the card row's tray, a gold rail like the progress plaque's over dark
/// cloth, so the hand sits in a part of the screen of its own rather than on the scenery.
/// </summary>
public static class FrameTemplates
{

    public static SpriteRenderer CardTray(Scene scene, SpriteLibrary sprites)
    {
        var go = scene.CreateObject("CardTray");
        var camera = scene.camera;
        go.transform.position = new Vector3(camera.position.X, camera.position.Y - camera.worldHeight * 0.5f, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprites.Get("card_tray");
        r.sortingOrder = DrawOrders.Tray;
        return r;
    }
}
