using System.Runtime.CompilerServices;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

internal static class TestSetup
{
    // A failing component must fail the test, not be logged and skipped as in the shipped game.
    [ModuleInitializer]
    internal static void LetExceptionsEscape() => AppContext.SetSwitch(Scene.LetExceptionsEscapeSwitch, true);
}
