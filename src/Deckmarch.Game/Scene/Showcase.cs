namespace Deckmarch.Game;

/// <summary>Extra objects placed over the live scene to look at one piece of the game on its own.</summary>
public static class Showcase
{
    public static readonly string[] Names = [];

    public static void Add(MainScene main, string name) =>
        throw new Deckmarch.Engine.ContentException($"unknown showcase \"{name}\"");
}
