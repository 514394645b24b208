using System.Runtime.InteropServices;

namespace Balldrop.Engine.Raylib;

/// <summary>
/// On a Linux machine without a sound card, ALSA writes some thirty lines of configuration errors to
/// the terminal while raylib probes for a device. The outcome is reported once by <see cref="RaylibAudio"/>,
/// so ALSA's own error printer is replaced by one that drops the lines.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _applied;

    public static void Apply()
    {
        if (_applied || !OperatingSystem.IsLinux())
            return;
        _applied = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler is variadic; the caller owns the arguments, so a handler that ignores the
    // trailing ones is safe on the Linux calling conventions.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
