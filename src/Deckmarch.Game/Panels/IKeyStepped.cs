namespace Deckmarch.Game.Panels;

/// <summary>A modal's control that Left and Right move while it has the keys' choice (a slider); Up and Down still leave it.</summary>
public interface IKeyStepped
{
    void Step(int direction);
}
