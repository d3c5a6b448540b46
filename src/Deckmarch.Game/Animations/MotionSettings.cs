using Deckmarch.Engine;

namespace Deckmarch.Game.Animations;

/// <summary>
/// Whether the player asked for less motion: the idle sways and pulses hold still. Only the look changes;
/// no timing, no random draw and no rule reads it. One per scene.
/// </summary>
public sealed class MotionSettings
{
    public bool reduced;

    public static MotionSettings Of(Scene scene) => scene.Local(static _ => new MotionSettings());
}
