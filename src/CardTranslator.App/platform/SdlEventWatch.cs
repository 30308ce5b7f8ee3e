using System.Runtime.InteropServices;

namespace CardTranslator.App.Platform;

internal static unsafe partial class Sdl
{
    /// <summary>Calls the filter for every event as SDL queues it (its return value is ignored).</summary>
    [LibraryImport(Library)] internal static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userdata);
    [LibraryImport(Library)] internal static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userdata);
}
