using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Sound;

/// <summary>The cues that follow the game's own events: a card given to a hero, a merge, a lost fight.</summary>
public sealed class SoundCueHooks : Component
{
    protected override void Start()
    {
        GlobalEventManager.OnHeroCard.AddListener(_ => scene.sound.Play(Sfx.Drop));
        GlobalEventManager.OnMergerCard.AddListener(_ => scene.sound.Play(Sfx.Merge));
        GlobalEventManager.OnRestartLevel.AddListener(() => scene.sound.Play(Sfx.Defeat));
    }
}
