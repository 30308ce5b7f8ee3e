using System.Reflection;
using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// Maps the module names "libtess" and "liblept" to the libraries installed on this platform and
/// loads each once. Distributions name the files differently (Debian 12: libtesseract.so.5 and
/// liblept.so.5; newer Leptonica releases: libleptonica.so.6), so the usual names are tried in turn.
/// </summary>
internal static class NativeModules
{
    public const string Tesseract = "libtess";
    public const string Leptonica = "liblept";

    private static readonly object gate = new();
    private static readonly Dictionary<string, IntPtr> loaded = new();

    static NativeModules()
    {
        NativeLibrary.SetDllImportResolver(typeof(NativeModules).Assembly, Resolve);
    }

    /// <summary>The file names tried for a module on the running platform, most likely first.</summary>
    internal static IReadOnlyList<string> CandidateNames(string module)
    {
        if (OperatingSystem.IsWindows())
        {
            return module == Tesseract
                ? ["tesseract55.dll", "tesseract54.dll", "tesseract53.dll", "tesseract52.dll", "tesseract51.dll", "tesseract50.dll", "libtesseract-5.dll", "libtesseract.dll", "tesseract.dll"]
                : ["leptonica-1.85.0.dll", "leptonica-1.84.1.dll", "leptonica-1.83.1.dll", "leptonica-1.82.0.dll", "libleptonica-6.dll", "libleptonica-5.dll", "liblept-5.dll", "leptonica.dll"];
        }
        if (OperatingSystem.IsMacOS())
        {
            string[] names = module == Tesseract
                ? ["libtesseract.5.dylib", "libtesseract.dylib"]
                : ["libleptonica.6.dylib", "libleptonica.dylib", "liblept.5.dylib", "liblept.dylib"];
            // Homebrew's folders are not on the default search path of a .NET process.
            return [.. names, .. names.Select(n => "/opt/homebrew/lib/" + n), .. names.Select(n => "/usr/local/lib/" + n)];
        }
        return module == Tesseract
            ? ["libtesseract.so.5", "libtesseract.so", "libtesseract.so.4"]
            : ["liblept.so.5", "libleptonica.so.6", "libleptonica.so", "liblept.so"];
    }

    /// <summary>Loads a module, or throws <see cref="DllNotFoundException"/> naming it and the files tried.</summary>
    public static IntPtr Load(string module)
    {
        lock (gate)
        {
            if (loaded.TryGetValue(module, out IntPtr handle)) return handle;
            IReadOnlyList<string> names = CandidateNames(module);
            if (module == Tesseract) OpenMpThreads.LimitBeforeLoading();
            foreach (string name in names)
            {
                if (NativeLibrary.TryLoad(name, out handle))
                {
                    loaded[module] = handle;
                    if (module == Leptonica) LeptonicaMessages.Install(handle);
                    return handle;
                }
            }
            string what = module == Tesseract ? "the Tesseract OCR library" : "the Leptonica image library";
            throw new DllNotFoundException(
                $"Cannot load {what} ({module}); tried {string.Join(", ", names)}. " +
                (OperatingSystem.IsLinux() ? "On Debian install the packages libtesseract5 and liblept5." : "Install Tesseract 5 and Leptonica."));
        }
    }

    /// <summary>Makes sure the names above are resolved by this class from now on.</summary>
    internal static void EnsureResolver()
    {
    }

    private static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (libraryName is Tesseract or Leptonica) return Load(libraryName);
        // The C library under the name glibc gives it (a plain "libc.so" is a linker script, if present at all).
        if (libraryName == "libc" && OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out IntPtr libc)) return libc;
        return IntPtr.Zero;
    }
}
