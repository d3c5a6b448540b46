namespace Deckmarch.Desktop.Tests;

/// <summary>Tests that move an X server's pointer: one at a time, never beside another test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealPointerCollection
{
    public const string Name = "Real pointer";
}
