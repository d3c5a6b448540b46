using System.Reflection;
using Deckmarch.Engine;
using Xunit.Sdk;

namespace Deckmarch.Game.Tests;

/// <summary>
/// A test's body calls into the game it built between ticks (sends, fire counts, direct calls), so each test
/// enters every scene it makes, and leaves them all when it ends: the thread goes back to the next test clean.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class EnterEachNewSceneAttribute : BeforeAfterTestAttribute
{
    [ThreadStatic] private static Scene.EachNewScope? t_scope;

    public override void Before(MethodInfo methodUnderTest)
    {
        t_scope = Scene.EnterEachNew();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        // The scope lives on the thread that ran Before; a test that hopped threads would find none here.
        if (t_scope is not { } scope) throw new InvalidOperationException("a test ended on another thread than it began");
        t_scope = null;
        scope.Dispose();
    }
}
