using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>On Linux the sound library's ALSA layer prints its own complaints to standard error when a machine has
/// no sound card ("Cannot get card index for 0"); the host says it once in its own words instead, so these are
/// turned off before the audio device is opened.</summary>
internal static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The handler is variadic in C; the arguments after the format are left where they are, unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Quiet(nint file, int line, nint function, int error, nint format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Quiet); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }
}
