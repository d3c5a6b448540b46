using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Panels;

/// <summary>
/// Keeps the victory popup's line on the stored wave while the popup is hidden, so it is right on the very
/// frame the popup opens: the stored wave is the one just beaten until the popup's button moves it on.
/// </summary>
public sealed class VictoryWaveText : Component
{
    public TextLabel label = null!;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        int wave = GamePrefs.ReadWaveIndex(scene.prefs);
        if (wave == _shown) return;
        _shown = wave;
        label.text = "Wave " + (wave + 1).ToString(CultureInfo.InvariantCulture) + " beaten";
    }
}
