using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Clearway.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines off standard error. On a machine without a sound card the sound library's
/// probing makes ALSA print dozens of lines; the game reports the missing device itself, in one line.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    /// <summary>Installs a handler that drops ALSA's messages; does nothing where ALSA is not installed.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = NativeMethods.snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA, no messages to silence.
        }
    }

    // ALSA's handler is variadic; the fixed leading arguments are all it needs to accept to ignore a message.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    private static partial class NativeMethods
    {
        [LibraryImport("libasound.so.2")]
        public static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
    }
}
