using Deckmarch.Engine;

namespace Deckmarch.Game.Panels;

/// <summary>
/// The pause panel's volume row: a press or a drag along the bar sets the volume at that point, Left and
/// Right step it by tens. Without an audio device it says so and moves nothing.
/// </summary>
public sealed class VolumeSlider : Component, IKeyStepped, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IPointerCancelHandler
{
    public PlayerSettings settings = null!;
    public Slider bar = null!;
    public TextLabel label = null!;

    public void Step(int direction)
    {
        if (scene.sound.noDevice) return;
        settings.StepVolume(direction);
        scene.sound.Play(Sound.Sfx.Click);
        Show();
    }

    public void OnPointerDown() => SetFromPointer();

    public void OnPointerDrag() => SetFromPointer();

    // Where the drag stopped is the volume "on" comes back to.
    public void OnPointerUp() => settings.soundSettings.EndSlide();

    public void OnPointerCancel() => settings.soundSettings.EndSlide();

    private void SetFromPointer()
    {
        if (scene.sound.noDevice) return;
        float left = bar.transform.position.X - bar.size.X * 0.5f;
        float share = (scene.input.pointerWorldPosition.X - left) / bar.size.X;
        settings.SlideVolume((int)MathF.Round(Math.Clamp(share, 0, 1) * 100));
        Show();
    }

    public void Show()
    {
        bool none = scene.sound.noDevice;
        int percent = settings.soundSettings.volumePercent;
        label.text = none ? "Volume: no device" : "Volume: " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bar.value = none ? 0 : percent / 100f;
    }
}
