using System.Diagnostics;

namespace Huebook.Desktop.Rendering;

/// <summary>The font files the interface draws with: a regular face and a bold one (the regular again when there is none).</summary>
internal sealed record FontFaces(string RegularPath, string BoldPath)
{
    const string DejaVuRegular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// The font from the settings; else fontconfig's sans-serif regular and bold faces; else DejaVu Sans where
    /// Debian installs it.
    /// </summary>
    /// <exception cref="SettingsException">No usable font was found.</exception>
    public static FontFaces Locate(string? configured, Func<string, string?>? fontconfig = null)
    {
        fontconfig ??= FcMatch;
        if (!string.IsNullOrWhiteSpace(configured))
        {
            var path = Path.GetFullPath(configured);
            if (!File.Exists(path)) throw new SettingsException($"Font file {path} (--font) does not exist.");
            return new FontFaces(path, path);
        }
        var regular = Existing(fontconfig("sans-serif:style=Regular")) ?? Existing(DejaVuRegular);
        if (regular is null)
        {
            throw new SettingsException(
                "No font found: fontconfig (fc-match) gave no sans-serif face and DejaVu Sans is not installed. " +
                "Install a font (e.g. the fonts-dejavu-core package) or pass --font PATH.");
        }
        var bold = Existing(fontconfig("sans-serif:style=Bold"));
        if (bold is null && regular == DejaVuRegular) bold = Existing(DejaVuBold);
        return new FontFaces(regular, bold ?? regular);
    }

    static string? Existing(string? path) => !string.IsNullOrWhiteSpace(path) && File.Exists(path) ? path : null;

    /// <summary>Asks fontconfig for the file of a pattern; null when fc-match is missing or fails.</summary>
    static string? FcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
