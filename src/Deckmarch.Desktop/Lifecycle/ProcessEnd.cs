using System.Runtime.InteropServices;

namespace Deckmarch.Desktop.Lifecycle;

/// <summary>
/// Ends the process at once with an exit code, running nothing more: no finalizers, no exit handlers of the
/// native libraries (a graphics driver's among them, which is what may hang). Only once everything worth
/// keeping is written.
/// </summary>
public static partial class ProcessEnd
{
    public static void Now(int exitCode)
    {
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (Exception)
        {
            // A closed console must not keep the process alive.
        }
        if (OperatingSystem.IsWindows()) TerminateProcess(GetCurrentProcess(), (uint)exitCode);
        else EndUnix(exitCode);
        // Neither returns; should the system refuse, the runtime's own way out is left.
        Environment.Exit(exitCode);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void EndUnix(int status);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool TerminateProcess(IntPtr process, uint exitCode);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetCurrentProcess();
}
