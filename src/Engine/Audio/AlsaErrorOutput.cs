using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quirelle.Engine.Audio;

/// <summary>
/// On a Linux machine without a sound card, opening the device through ALSA prints some thirty
/// "ALSA lib ..." lines to standard error before it fails, though the engine then simply mixes
/// to a silent sink and says so in one line. Without a card those lines say nothing: the
/// library's error printer is replaced by one that prints nothing. With a card they stay.
/// </summary>
internal static class AlsaErrorOutput
{
    private const string Library = "libasound.so.2";

    [DllImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static extern unsafe int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The handler is variadic in C; one that reads none of its arguments may take the fixed ones only.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrintNothing(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Silences the library's error printer (for a machine without cards); nothing where the library is missing.</summary>
    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&PrintNothing); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>True when the kernel lists a sound card ("/proc/asound/cards" without its "no soundcards" line).</summary>
    public static bool HasCards()
    {
        try
        {
            if (!File.Exists("/proc/asound/cards")) return false;
            var text = File.ReadAllText("/proc/asound/cards");
            return text.Trim().Length > 0 && !text.Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException) { return true; } // unsure: keep the library's own messages
        catch (UnauthorizedAccessException) { return true; }
    }
}
