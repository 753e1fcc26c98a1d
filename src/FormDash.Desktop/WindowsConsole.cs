using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>A Windows build starts as a windowed program, which has no console of its own: started from a console,
/// it writes its output (--help, --version, a bad command line) to that console.</summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        // Fails harmlessly where there is no console to attach to, or one is attached already.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
