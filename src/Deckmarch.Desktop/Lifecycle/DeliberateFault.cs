namespace Deckmarch.Desktop.Lifecycle;

/// <summary>The exception <see cref="FaultSwitch"/> raises.</summary>
public sealed class DeliberateFault(string message) : Exception(message);
