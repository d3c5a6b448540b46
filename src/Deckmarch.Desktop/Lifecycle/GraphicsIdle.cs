using System.Runtime.InteropServices;

namespace Deckmarch.Desktop.Lifecycle;

/// <summary>
/// Waits until the GL driver has finished every frame handed to it (glFinish), before the window and its
/// context are torn down: a software renderer torn down with a frame still in its threads can wait for ever
/// on them.
/// </summary>
public static unsafe partial class GraphicsIdle
{
    public static void Wait()
    {
        try
        {
            var finish = SDL_GL_GetProcAddress("glFinish");
            if (finish != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<void>)finish)();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }

    // "SDL2" is resolved to the window's own SDL library (SdlPointerWatch's resolver).
    [LibraryImport("SDL2", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr SDL_GL_GetProcAddress(string name);
}
