using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Cards;

/// <summary>
/// Turns a tap on the card into the select event. A tap is a press and a release with the pointer kept
/// within <see cref="tapDistance"/>: anything longer is a drag, which never selects, deselects or swaps.
/// </summary>
public sealed class CardClickHandler : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IPointerCancelHandler
{
    public GameObject shadowCard = null!;

    // SortingOrder
    public Renderer rendererTxtName = null!;
    public Renderer rendererTxtValue = null!;
    public SpriteRenderer cardSpriteRend = null!;

    /// <summary>Asked whether the card may take input now; none in a scene without a hand.</summary>
    public CardController? cardController;

    /// <summary>World units the pointer may stray between press and release for the press to count as a tap.</summary>
    public float tapDistance = DragDropCard.TapDistance;

    private bool _pressed;
    private bool _refused;
    private bool _strayed;
    private Vector2 _pressPoint;

    public void OnPointerDown()
    {
        _pressed = cardController == null || cardController.CanTakeInput(gameObject);
        // Refused: its release says why, tap or drag alike, since neither does anything.
        _refused = !_pressed;
        _strayed = false;
        _pressPoint = PointerXY();
    }

    public void OnPointerDrag()
    {
        if (_pressed && !_strayed) _strayed = Strayed();
    }

    public void OnPointerUp()
    {
        if (_refused)
        {
            _refused = false;
            cardController?.TouchRefused(gameObject);
            return;
        }
        if (!_pressed) return;
        _pressed = false;
        if (_strayed || Strayed()) return;
        if (cardController != null && !cardController.CanTakeInput(gameObject)) return;
        GlobalEventManager.SendSelectCard(gameObject, shadowCard);
    }

    // A press taken away (a lost focus, a panel shown) is no tap.
    public void OnPointerCancel() => _pressed = _refused = false;

    private bool Strayed() => Vector2.Distance(PointerXY(), _pressPoint) >= tapDistance;

    // The camera is orthographic: x and y of the pointer do not depend on the depth they are taken at.
    private Vector2 PointerXY()
    {
        var p = scene.input.pointerWorldPosition;
        return new Vector2(p.X, p.Y);
    }
}
