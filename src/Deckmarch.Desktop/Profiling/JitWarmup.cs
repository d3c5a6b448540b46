using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Deckmarch.Desktop.Drawing;
using Deckmarch.Desktop.Input;
using Deckmarch.Desktop.Placement;
using Deckmarch.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Deckmarch.Desktop.Profiling;

/// <summary>
/// On a start without a JIT profile (a first start), compiles ahead on a spare core the code that the
/// window's thread runs for its first frame: the graphics it sets up, the renderer, the input it polls and
/// the scene's components. It only compiles: nothing runs, so the game does exactly what it did, sooner.
/// </summary>
public sealed class JitWarmup
{
    private readonly TaskCompletionSource<IReadOnlyList<Type>> _components = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private JitWarmup() { }

    /// <summary>
    /// Starts compiling the window's code on a thread of its own; the scene's follows once it is built. Null in a
    /// build compiled ahead to native code: there is no JIT to warm, and the trimmer drops the warm-up's code.
    /// </summary>
    public static JitWarmup? Start()
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return null;
        var warmup = new JitWarmup();
        new Thread(warmup.Run) { IsBackground = true, Name = "JIT warm-up" }.Start();
        return warmup;
    }

    /// <summary>Hands over the built scene's kinds of component (none if the build failed).</summary>
    public void SceneBuilt(IReadOnlyList<Type> componentTypes) => _components.TrySetResult(componentTypes);

    private void Run()
    {
        Prepare(WindowTypes);
        Prepare(_components.Task.GetAwaiter().GetResult());
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    // In the order the window needs them: its graphics at LoadContent, then the first update, then the first draw.
    private static readonly Type[] WindowTypes =
    [
        typeof(RenderTarget2D), typeof(Texture2D), typeof(Texture), typeof(SpriteEffect), typeof(Effect),
        typeof(EffectParameter), typeof(EffectParameterCollection), typeof(EffectPass), typeof(EffectTechnique),
        typeof(SpriteBatch), typeof(SamplerState), typeof(VertexDeclaration),
        typeof(InputBridge), typeof(GamePadKeys), typeof(PointerSources), typeof(WindowGeometry), typeof(WindowPointerEvent),
        typeof(Letterbox), typeof(PixelRect), typeof(Microsoft.Xna.Framework.Input.GamePad), typeof(Microsoft.Xna.Framework.Input.GamePadState),
        typeof(Scene), typeof(GameObject), typeof(Transform), typeof(Component), typeof(Tween), typeof(Routine),
        typeof(Deckmarch.Engine.GameTime), typeof(PointerInput), typeof(TweenManager), typeof(TweenExtensions), typeof(MathUtil),
        typeof(Deckmarch.Game.Host.GameHost), typeof(Deckmarch.Game.GameSystem.GlobalEventManager),
        typeof(Deckmarch.Game.GameSystem.EventChannel), typeof(Deckmarch.Game.Enemies.Enemy),
        typeof(SceneRenderer), typeof(QuadBatch), typeof(SpriteTextures), typeof(TextTextures), typeof(TextBitmap),
        typeof(SideRooms), typeof(TextPixels),
        typeof(PixelFont), typeof(PixelColor), typeof(OpacityGroup),
    ];

    /// <summary>Every kind of component in the scene, their base types included; on the thread that built it.</summary>
    public static IReadOnlyList<Type> ComponentTypes(Scene scene)
    {
        var seen = new HashSet<Type>();
        var order = new List<Type>();
        foreach (var obj in scene.objects)
        {
            foreach (var c in obj.components)
            {
                for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                {
                    if (seen.Add(t)) order.Add(t);
                }
            }
        }
        return order;
    }

    // A trimmed build has fewer methods to list, and those it lacks are never called: nothing to warm there.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only compiles ahead the methods the build kept.")]
    private static void Prepare(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(Declared)) Prepare(m);
            foreach (var c in type.GetConstructors(Declared)) Prepare(c);
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // Compiling ahead is only a head start: whatever cannot be is compiled when it runs, as before.
        }
    }
}
