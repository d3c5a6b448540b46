/*
 * Plays taps, a press and a drag on a three-card hand, then checks that the "cardInput" object
 * from StateDump.Build tells the same story: which card is selected, which is held and whether the
 * tap gate is open. Build is called again after the second round of input, and its new result
 * replaces the first.
 */
using System.Numerics;

namespace Deckmarch.Game.Tests;

public class StateDumpCardInputTests
{
    [Fact]
    public void DumpShowsTheSelectionTheGateAndTheCardHeld()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        f.Tap(CardInputFixture.Slots[0]);
        f.Press(CardInputFixture.Slots[2]);
        f.Move(CardInputFixture.Slots[2] + new Vector3(0, 1f, 0));

        var input = StateDump.Build(f.host)["cardInput"]!;

        Assert.True(input["tapGateOpen"]!.GetValue<bool>());
        Assert.False(input["handLocked"]!.GetValue<bool>());
        Assert.Equal(0, input["selected"]!["index"]!.GetValue<int>());
        Assert.Equal("Health", input["selected"]!["name"]!.GetValue<string>());
        var held = input["held"]!;
        Assert.Equal(2, held["card"]!["index"]!.GetValue<int>());
        Assert.Equal(2, held["card"]!["value"]!.GetValue<int>());
        Assert.True(held["dragging"]!.GetValue<bool>());
        Assert.Equal(CardInputFixture.SlotY + 1f, held["y"]!.GetValue<double>(), 3);

        // Letting go must empty "held", and the tap on slot 1 moves the selection from 0 to 1.
        f.Release(CardInputFixture.Slots[2] + new Vector3(0, 1f, 0));
        f.Tap(CardInputFixture.Slots[1]);
        input = StateDump.Build(f.host)["cardInput"]!;
        Assert.False(input["tapGateOpen"]!.GetValue<bool>());
        Assert.Null(input["held"]);
        Assert.Equal(1, input["selected"]!["index"]!.GetValue<int>());
    }
}
