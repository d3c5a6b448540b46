namespace Deckmarch.Game.Sim;

/// <summary>Which bot plays a simulated game.</summary>
public enum SimPolicy { Smart, Careless, Random }
