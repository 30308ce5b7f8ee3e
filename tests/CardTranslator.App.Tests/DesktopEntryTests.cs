/*
 * Tests the desktop entry twice: as it stands in the repository, and as the install script writes
 * it for a clone in an awkward path. The script runs in a real shell with its data folder
 * redirected to a temporary one, and the installed entry is read back with a small parser that
 * undoes the escaping as a desktop would. The install test runs in order: install, check, install
 * again, uninstall, and last an unknown option.
 */
using System.Diagnostics;
using System.Text;
using StbImageSharp;

namespace CardTranslator.App.Tests;

/// <summary>The desktop entry, its icons and the script that installs them for the user.</summary>
public class DesktopEntryTests
{
    /// <summary>
    /// Climbs from the test's output folder until the script is found, so the depth of the build
    /// folders does not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "install-desktop-entry.sh"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside a clone of the repository");
    }

    /// <summary>
    /// Splits at the first = only, so a value may contain more of them. A key that occurs twice
    /// makes ToDictionary throw, which fails the test.
    /// </summary>
    private static Dictionary<string, string> Keys(string entryFile) =>
        File.ReadAllLines(entryFile).Where(l => l.Contains('=') && !l.StartsWith('#'))
            .Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    // The Exec value read back as a desktop reads it: string escapes first, then the quoting.
    private static List<string> ExecArguments(string exec)
    {
        // The first pass turns each doubled backslash into one and leaves the rest alone. A dollar
        // sign stored as \\$ becomes \$ here and $ in the second pass; a backslash is stored as
        // four and comes down to two, then one.
        var unescaped = new StringBuilder();
        for (int i = 0; i < exec.Length; i++)
            unescaped.Append(exec[i] == '\\' && i + 1 < exec.Length && exec[i + 1] == '\\' ? exec[++i] : exec[i]);
        string s = unescaped.ToString();
        var args = new List<string>();
        var arg = new StringBuilder();
        // The flag any remembers that quotes were seen, so that an empty pair of quotes still
        // counts as an argument.
        bool quoted = false, any = false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // A backslash escapes only inside quotes, and only before a quote, a backtick, a
            // dollar sign or another backslash. Elsewhere it is kept as a character.
            if (quoted && c == '\\' && i + 1 < s.Length && "\"`$\\".Contains(s[i + 1])) { arg.Append(s[++i]); continue; }
            if (c == '"') { quoted = !quoted; any = true; continue; }
            // Only a space outside quotes ends an argument, and a row of spaces adds no empty
            // ones.
            if (!quoted && c == ' ') { if (any || arg.Length > 0) args.Add(arg.ToString()); arg.Clear(); any = false; continue; }
            // A single % would begin a field code such as %f, so a literal one is written twice.
            if (c == '%' && i + 1 < s.Length && s[i + 1] == '%') { arg.Append('%'); i++; continue; }
            arg.Append(c);
        }
        Assert.False(quoted, $"unbalanced quotes in Exec={exec}");
        // The last argument has no space after it and is added here.
        if (any || arg.Length > 0) args.Add(arg.ToString());
        return args;
    }

    private static (int code, string output) Run(string script, string dataHome, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Sends all that the script installs to the test's folder, so the menu and icons of
        // whoever runs the tests stay as they are.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(start)!;
        // Standard output is read in the background while standard error is read here. Reading one
        // to its end first could hang, as the script would stop once the other pipe was full.
        var output = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        return (p.ExitCode, output.Result + error);
    }

    [Fact]
    public void The_entry_in_the_repository_names_the_app_its_icon_and_a_menu_category()
    {
        string folder = Path.Combine(RepositoryRoot(), "src", "CardTranslator.App", "desktop");
        var keys = Keys(Path.Combine(folder, "cardtranslator.desktop"));
        Assert.Equal("[Desktop Entry]", File.ReadLines(Path.Combine(folder, "cardtranslator.desktop")).First());
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("cardtranslator", keys["Icon"]);
        // Desktops match an open window to its entry by this class, which gives the window the
        // right icon and name.
        Assert.Equal("CardTranslator.App", keys["StartupWMClass"]);
        Assert.Contains("Utility;", keys["Categories"]);
        foreach (int size in new[] { 48, 128, 256 })
        {
            // The picture is decoded and measured, so an icon saved at another size under this
            // name is found out.
            var icon = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, $"cardtranslator-{size}.png")), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        // The window's own icon, which MonoGame takes from this resource of the program.
        using var bmp = typeof(AppGame).Assembly.GetManifestResourceStream("CardTranslator.App.Icon.bmp");
        Assert.NotNull(bmp);
        // The two bytes are read one after the other from the stream: a BMP file begins with the
        // letters BM.
        Assert.Equal((byte)'B', (byte)bmp.ReadByte());
        Assert.Equal((byte)'M', (byte)bmp.ReadByte());
    }

    [Fact]
    public void The_script_installs_the_entry_and_icons_for_a_clone_at_any_path_and_removes_them_again()
    {
        if (OperatingSystem.IsWindows()) return; // the desktop entry is for freedesktop.org desktops
        string root = RepositoryRoot();
        string work = Directory.CreateTempSubdirectory("ct-entry-").FullName;
        // A clone whose path holds characters that an entry must escape, and spaces.
        string clone = Path.Combine(work, "my \"cards\" $HOME `id` 100% \\ ok");
        // Only what the script needs is copied, with the folders laid out as in a real clone.
        Directory.CreateDirectory(Path.Combine(clone, "scripts"));
        File.Copy(Path.Combine(root, "scripts", "install-desktop-entry.sh"), Path.Combine(clone, "scripts", "install-desktop-entry.sh"));
        string desktop = Path.Combine(clone, "src", "CardTranslator.App", "desktop");
        Directory.CreateDirectory(desktop);
        foreach (var f in Directory.GetFiles(Path.Combine(root, "src", "CardTranslator.App", "desktop")))
            File.Copy(f, Path.Combine(desktop, Path.GetFileName(f)));
        string app = Path.Combine(clone, "src", "CardTranslator.App", "bin", "Release", "net10.0", "CardTranslator.App");
        Directory.CreateDirectory(Path.GetDirectoryName(app)!);
        File.WriteAllText(app, "#!/bin/sh\n");
        // A stub takes the program's place, since it is never started. It needs the execute
        // permission, as TryExec names a program that can be run.
        File.SetUnixFileMode(app, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string data = Path.Combine(work, "data");

        var (code, output) = Run(Path.Combine(clone, "scripts", "install-desktop-entry.sh"), data);
        Assert.True(code == 0, output);
        string entry = Path.Combine(data, "applications", "cardtranslator.desktop");
        var keys = Keys(entry);
        // One argument equal to the whole path shows that neither the spaces nor the special
        // characters split or changed it.
        Assert.Equal([app], ExecArguments(keys["Exec"]));
        // TryExec is a plain string and not a command line: backslashes are doubled, but there are
        // no quotes and % stays single.
        Assert.Equal(app.Replace("\\", "\\\\"), keys["TryExec"]);
        Assert.Equal("cardtranslator", keys["Icon"]);
        foreach (int size in new[] { 48, 128, 256 })
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "cardtranslator.png")));
        // No hidden working file may be left beside the entry.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "applications"), ".cardtranslator*"));

        // Installing again updates the entry in place; --uninstall takes everything away.
        Assert.Equal(0, Run(Path.Combine(clone, "scripts", "install-desktop-entry.sh"), data).code);
        (code, output) = Run(Path.Combine(clone, "scripts", "install-desktop-entry.sh"), data, "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(entry));
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
        // An unknown option is refused with code 2 and is not taken for an install.
        Assert.Equal(2, Run(Path.Combine(clone, "scripts", "install-desktop-entry.sh"), data, "--bogus").code);
    }
}
