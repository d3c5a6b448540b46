namespace Deckmarch.Game.Tutorial;

/// <summary>A hint that only makes sense in some states of the game says so here; the sequence passes it over otherwise.</summary>
public interface IHintCondition
{
    bool CanShow();
}
