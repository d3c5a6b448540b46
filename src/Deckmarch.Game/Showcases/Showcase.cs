using Deckmarch.Engine;
using Deckmarch.Game.Scenes;

namespace Deckmarch.Game.Showcases;

/// <summary>Extra objects placed over the live scene to look at one piece of the game on its own.</summary>
public static class Showcase
{
    public static readonly string[] Names = [CardShowcase.Name, FightShowcase.Name, FightShowcase.DefeatName];

    public static void Add(MainScene main, string name)
    {
        switch (name)
        {
            case CardShowcase.Name:
                CardShowcase.Add(main);
                break;
            case FightShowcase.Name:
            case FightShowcase.DefeatName:
                FightShowcase.Add(main, name == FightShowcase.DefeatName);
                break;
            default:
                Check(name);
                break;
        }
    }

    /// <summary>Refuses a name that is no showcase's, before anything is built.</summary>
    public static void Check(string name)
    {
        if (Array.IndexOf(Names, name) < 0) throw new ContentException($"unknown showcase \"{name}\"; known: {string.Join(", ", Names)}");
    }
}
