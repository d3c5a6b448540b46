using Deckmarch.Game;

namespace Deckmarch.Desktop;

/// <summary>The designers' picture: win rate and health left per wave, worlds and bosses marked.</summary>
public static class SimPlot
{
    public static void Write(SimResult result, string path) => throw new IOException("plotting is not available yet");
}
