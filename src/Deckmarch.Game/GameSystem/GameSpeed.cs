using System.Globalization;
using Deckmarch.Engine;

namespace Deckmarch.Game;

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

    protected override void Start() => Show();

    protected override void Update()
    {
        // Behind a popup or the pause panel the keys belong to them.
        if (scene.input.GetKeyDown(Key.Tab) && !scene.input.modalActive) Toggle();
    }

    public void Toggle() => Set(_ticksPerFrame == 1 ? Fast : 1);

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
        label.color = _ticksPerFrame == 1 ? QuietColor : EffectTemplates.Spark;
    }

    public static readonly Color QuietColor = new(0.85f, 0.85f, 0.9f, 1f);
}
