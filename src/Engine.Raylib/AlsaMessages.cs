using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// ALSA prints its own lines to standard error while the sound output is looked for ("ALSA lib confmisc.c ...
/// Cannot get card index"), some forty on a machine without a sound card, before the game's one line that it
/// plays silently. <see cref="Quiet"/> gives ALSA a handler that drops them.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static readonly string[] LibraryNames = ["libasound.so.2", "libasound.so"];

    /// <summary>Silences ALSA's own messages in this process; false where there is no ALSA (not Linux, no libasound).</summary>
    public static bool Quiet()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        foreach (var name in LibraryNames)
        {
            // The same library the sound layer opens later: a loaded library is loaded once a process.
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            {
                var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
                return set(&Drop) == 0;
            }
        }

        return false;
    }

    // ALSA's handler takes a format and its arguments (varargs): the extra arguments are the caller's to clean up.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
