using System.Globalization;
using Deckmarch.Engine;

namespace Deckmarch.Game.Panels;

/// <summary>Writes a bar's value as "current/max" on it; the text is rebuilt only when a number changes.</summary>
public sealed class SliderValueText : Component
{
    public Slider slider = null!;
    public TextLabel label = null!;
    private int _value = int.MinValue;
    private int _max = int.MinValue;

    // Written at the start too: a scene built while the window waits shows its numbers before any update.
    protected override void Start() => Update();

    protected override void Update()
    {
        int value = (int)MathF.Round(slider.value), max = (int)MathF.Round(slider.maxValue);
        if (value == _value && max == _max) return;
        _value = value;
        _max = max;
        label.text = value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }
}
