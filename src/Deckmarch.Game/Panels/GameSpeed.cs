using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Panels;

/// <summary>
/// How many fixed steps the host runs for each drawn frame: Tab switches between 1× and 2× for players
/// who know the game, and the command line may start it at any whole speed. The corner label shows it.
/// </summary>
public sealed class GameSpeed : Component
{
    public const int Fast = 2;

    public TextLabel label = null!;
    private int _ticksPerFrame = 1;

    public int ticksPerFrame => _ticksPerFrame;

    /// <summary>Told when the player switches the speed (Tab or the pause panel), not when a run sets it.</summary>
    public Action? onToggled;

    protected override void Start() => Show();

    protected override void Update()
    {
        // Behind a popup or the pause panel the keys belong to them.
        if (scene.input.GetKeyDown(Key.Tab) && !scene.input.modalActive) Toggle();
    }

    public void Toggle()
    {
        Set(_ticksPerFrame == 1 ? Fast : 1);
        onToggled?.Invoke();
    }

    public void Set(int ticks)
    {
        if (ticks < 1) ticks = 1;
        if (ticks == _ticksPerFrame && label.text.Length > 0) return;
        _ticksPerFrame = ticks;
        Show();
    }

    private void Show()
    {
        if (label == null) return;
        label.text = _ticksPerFrame.ToString(CultureInfo.InvariantCulture) + "×";
        // Plain speed is only a quiet hint; a faster one stands out.
        label.color = _ticksPerFrame == 1 ? Palette.QuietColor : Palette.Spark;
    }

}
