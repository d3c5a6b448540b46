namespace Deckmarch.Engine;

/// <summary>The three layers a host draws in turn; sorting orders only compare within one layer.</summary>
public enum DrawLayer { World, Overlay, Top }
