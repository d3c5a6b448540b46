using Deckmarch.Engine;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Outcomes;

/// <summary>
/// Where a fallen hero stood, his look greyed, from his fall until the party is restored: the hero's own
/// object is switched off when he falls, so the marker lives beside it.
/// </summary>
public sealed class FallenMarker : Component
{
    public Hero hero = null!;
    public SpriteRenderer look = null!;

    public bool isShown => look.enabled;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool fallen = hero.heroDeath && !hero.gameObject.activeSelf;
        if (look.enabled != fallen) look.enabled = fallen;
    }
}
