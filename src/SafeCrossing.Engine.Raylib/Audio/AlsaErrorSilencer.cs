using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Raylib.Audio;

/// <summary>
/// On Linux the ALSA library prints its own error lines straight to the standard error while
/// the device is probed; a machine without a sound card would greet the player with dozens.
/// This swaps in a handler that drops them for the duration of the probe.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> SetHandler = Find();

    /// <summary>Silences ALSA until the returned scope ends; does nothing where there is no ALSA.</summary>
    public static Scope Silence()
    {
        if (SetHandler is null) return default;
        SetHandler(&Ignore);
        return new Scope(active: true);
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return null;
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export
            : null;
    }

    // The C handler is variadic; the fixed arguments are all it needs to read, and the caller cleans up.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    public readonly struct Scope(bool active) : IDisposable
    {
        public void Dispose()
        {
            // A null handler puts ALSA's own printing back.
            if (active && SetHandler is not null) SetHandler(null);
        }
    }
}
