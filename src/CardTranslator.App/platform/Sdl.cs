using System.Reflection;
using System.Runtime.InteropServices;

namespace CardTranslator.App.Platform;

/// <summary>The few SDL2 calls the app makes itself, bound to the SDL library MonoGame ships.</summary>
internal static unsafe partial class Sdl
{
    private const string Library = "SDL2";

    static Sdl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);
    }

    [LibraryImport(Library)] internal static partial void SDL_SetWindowMinimumSize(nint window, int minWidth, int minHeight);
    [LibraryImport(Library)] internal static partial int SDL_HasClipboardText();
    [LibraryImport(Library)] internal static partial nint SDL_GetClipboardText();
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] internal static partial int SDL_SetClipboardText(string text);
    [LibraryImport(Library)] internal static partial void SDL_free(nint memory);
    [LibraryImport(Library)] internal static partial nint SDL_GetError();
    [LibraryImport(Library)] internal static partial void SDL_StartTextInput();
    [LibraryImport(Library)] internal static partial int SDL_GetModState();
    [LibraryImport(Library)] internal static partial uint SDL_GetWindowFlags(nint window);
    [LibraryImport(Library)] internal static partial int SDL_GetDisplayDPI(int displayIndex, float* ddpi, float* hdpi, float* vdpi);

    /// <summary>Waits until an event is queued (left in the queue when <paramref name="sdlEvent"/> is 0) or the time is up.</summary>
    [LibraryImport(Library)] internal static partial int SDL_WaitEventTimeout(nint sdlEvent, int timeoutMs);

    [LibraryImport(Library)] private static partial int SDL_PushEvent(byte* sdlEvent);

    /// <summary>Wakes a thread waiting for events, from any thread: a user event that nothing reads.</summary>
    internal static void Wake()
    {
        const uint SDL_USEREVENT = 0x8000;
        byte* e = stackalloc byte[56];
        new Span<byte>(e, 56).Clear();
        *(uint*)e = SDL_USEREVENT;
        SDL_PushEvent(e);
    }

    /// <summary>Calls the filter for every event as SDL queues it (its return value is ignored).</summary>
    [LibraryImport(Library)] internal static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userdata);
    [LibraryImport(Library)] internal static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userdata);

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return 0;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        string rid = RuntimeInformation.RuntimeIdentifier;
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string[] folders =
        [
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", $"{os}-{arch}", "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", os, "native"),
        ];
        foreach (var folder in folders)
            foreach (var file in names)
                if (NativeLibrary.TryLoad(Path.Combine(folder, file), out var handle)) return handle;
        foreach (var file in names)
            if (NativeLibrary.TryLoad(file, out var handle)) return handle;
        return 0;
    }
}
