/*
 * Runs a party against one to four skeletons until the confirm button shows over a resting hand,
 * then compares rectangles in world units. The button's face and its larger touch area are
 * measured first, and the face is checked against the screen edges. Each active scene object that
 * matters to the player is then turned into a rectangle by SpriteRect, SliderRect or the card
 * size, and must overlap neither.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class ConfirmButtonLayoutTests
{
    public static TheoryData<int> EnemyCounts => new() { 1, 2, 3, 4 };

    // Checked on the frame the button shows, over every wave size: no bar, stats plate, intent marker,
    // pennant or resting card lies under it, and it stays inside the screen.
    [Theory]
    [MemberData(nameof(EnemyCounts))]
    public void TheButtonCoversNothingAPlayerNeeds(int enemies)
    {
        var host = PartyHarness.Halted(("Skeleton", enemies));
        var main = host.main;
        var button = main.confirmButton.gameObject;
        // Both conditions must hold on the same frame: a button over cards still in flight would
        // be measured against positions that are about to change.
        Assert.True(host.RunUntil(() => button.activeSelf && DealTests.Resting(main.cardFlyIn), 5f), "the button never showed over a resting hand");
        Assert.Equal(HandTemplates.ConfirmButtonText, button.GetComponentInChildren<TextLabel>()!.text);

        var (bMin, bMax) = SpriteRect(button.GetComponent<SpriteRenderer>()!);
        // The touch area, at least 32 px tall at 540×960 (80 px a unit), and the face inside it.
        var touch = button.GetComponent<BoxCollider>()!;
        var (tMin, tMax) = (button.transform.position + touch.center - touch.size / 2, button.transform.position + touch.center + touch.size / 2);
        // At 80 px a unit, 32 px means the touch area must be at least 0.4 units tall.
        Assert.True((tMax.Y - tMin.Y) * 80f >= 32f, $"the touch area is {(tMax.Y - tMin.Y) * 80f} px tall");
        Assert.True(tMin.X <= bMin.X && tMin.Y <= bMin.Y && tMax.X >= bMax.X && tMax.Y >= bMax.Y, "the face reaches out of the touch area");
        var cam = main.scene.camera;
        float halfW = cam.worldWidth * 0.5f, halfH = cam.worldHeight * 0.5f;
        Assert.True(bMin.X > -halfW && bMax.X < halfW && bMin.Y > -halfH && bMax.Y < halfH, $"the button ({bMin}..{bMax}) leaves the screen");

        // Counts the rectangles compared, so the loop cannot pass by finding nothing: with 4
        // enemies at least 9 + 8 = 17 are needed.
        int checkedRects = 0;
        foreach (var go in main.scene.objects)
        {
            if (!go.activeInHierarchy) continue;
            (Vector3 min, Vector3 max)? rect = null;
            if (go.GetComponent<Slider>() is { } bar && go.name is "HealthBar" or "StatsPlate") rect = SliderRect(bar);
            else if (go.name == "Pennant" || go.GetComponent<IntentMarker>() != null) rect = SpriteRect(go.GetComponentInChildren<SpriteRenderer>()!);
            else if (go.tag == CardFlyIn.CardTag)
            {
                var half = new Vector3(CardTemplates.CardSize.X / 2, CardTemplates.CardSize.Y / 2, 0);
                rect = (go.transform.position - half, go.transform.position + half);
            }
            if (rect is not { } r) continue;
            checkedRects++;
            Assert.False(Overlap(bMin, bMax, r.min, r.max), $"the button ({bMin}..{bMax}) overlaps {go.name} ({r.min}..{r.max})");
            Assert.False(Overlap(tMin, tMax, r.min, r.max), $"the button's touch area ({tMin}..{tMax}) overlaps {go.name} ({r.min}..{r.max})");
        }
        // Three heroes' bars and plates, three cards, and each enemy's bar and plate at least.
        Assert.True(checkedRects >= 9 + 2 * enemies, $"only {checkedRects} rects were checked");
    }

    private static (Vector3 min, Vector3 max) SpriteRect(SpriteRenderer r)
    {
        var size = r.sprite!.worldSize * new Vector2(r.transform.lossyScale.X, r.transform.lossyScale.Y);
        var p = r.transform.position;
        // The pivot is a fraction of the size, so a pivot of (0.5, 0) puts the box half its width
        // to each side of the position and wholly above it.
        var min = new Vector3(p.X - r.sprite.pivot.X * size.X, p.Y - r.sprite.pivot.Y * size.Y, 0);
        return (min, min + new Vector3(size.X, size.Y, 0));
    }

    private static (Vector3 min, Vector3 max) SliderRect(Slider s)
    {
        var half = new Vector3(s.size.X * s.transform.lossyScale.X / 2, s.size.Y * s.transform.lossyScale.Y / 2, 0);
        return (s.transform.position - half, s.transform.position + half);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap. Depth is
    /// ignored.
    /// </summary>
    private static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
}
