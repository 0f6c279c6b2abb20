using System.Diagnostics;

namespace Curbside.Desktop;

/// <summary>
/// Finds the TTF files for the interface: the font CURBSIDE_FONT (or --font) names, as a file or
/// as a fontconfig pattern; else the system's sans font through fontconfig; else none (raylib's
/// built-in font is the last resort).
/// </summary>
internal static class FontLocator
{
    public const string Variable = "CURBSIDE_FONT";

    /// <summary>Regular and bold font files; either may be null.</summary>
    public static (string? Regular, string? Bold) Find(string? setting, Func<string, string?> match)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (File.Exists(setting)) return (setting, setting);
            var named = Existing(match(setting));
            if (named is not null) return (named, Existing(match(setting + ":bold")) ?? named);
            Engine.Log.Warning($"The font '{setting}' ({Variable}) was not found; using the system's sans font.");
        }
        var regular = Existing(match("sans"));
        var bold = Existing(match("sans:bold")) ?? regular;
        return (regular, bold);
    }

    private static string? Existing(string? path) => !string.IsNullOrWhiteSpace(path) && File.Exists(path) ? path : null;

    /// <summary>Asks fontconfig for the file of a pattern; null when fc-match is missing or fails.</summary>
    public static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
