using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Showcases;

/// <summary>Plays a bonus text once when the scene starts, for looking at it without a hero to trigger it.</summary>
public sealed class RestartOnStart : Component
{
    public MoveAndFade moveAndFade = null!;

    protected override void Start() => moveAndFade.RestartAnimation();
}
