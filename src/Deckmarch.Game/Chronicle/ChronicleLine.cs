namespace Deckmarch.Game.Chronicle;

/// <summary>One line of the turn log.</summary>
public readonly record struct ChronicleLine(string text, ChronicleKind kind);
