using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Quiver.Engine.Logging;

namespace Quiver.Engine.Assets;

/// <summary>The system's sans-serif fonts, as TrueType or OpenType files; either may be missing.</summary>
public sealed record SystemFonts(string? Regular, string? Bold);

/// <summary>
/// Asks fontconfig (<c>fc-match</c>) for a sans-serif font file. The program is started directly with an argument
/// list, never through a shell, and given a few seconds; if it is missing, fails, hangs or names no TrueType or
/// OpenType file that exists, the answer is none and the host keeps its built-in font. Why is written as a trace line.
/// </summary>
public sealed class FontLocator
{
    public const string DefaultCommand = "fc-match";

    private readonly string _command;
    private readonly TimeSpan _timeout;
    private readonly Log? _log;

    public FontLocator(Log? log = null, string command = DefaultCommand, TimeSpan? timeout = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(command);
        _timeout = timeout ?? TimeSpan.FromSeconds(3);
        if (_timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), _timeout, "The time allowed for fontconfig must be above 0.");
        _command = command;
        _log = log;
    }

    public SystemFonts FindSansSerif() => new(Find(bold: false), Find(bold: true));

    /// <summary>The best sans-serif file fontconfig offers (a bold one if asked), or none.</summary>
    public string? Find(bool bold)
    {
        string pattern = bold ? "sans-serif:bold" : "sans-serif";
        var output = Run(pattern);
        if (output is null) return null;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsFontFile(line)) continue;
            if (File.Exists(line)) return line;
            _log?.Trace($"fontconfig named {line} for \"{pattern}\", but there is no such file.");
        }
        _log?.Trace($"fontconfig offered no TrueType or OpenType file for \"{pattern}\".");
        return null;
    }

    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "Nothing blocks: both reads are over when their results are taken, as WaitForExit() returns only after the redirected streams close.")]
    private string? Run(string pattern)
    {
        var start = new ProcessStartInfo(_command)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("--sort");
        start.ArgumentList.Add("--format=%{file}\\n");
        start.ArgumentList.Add(pattern);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new Win32Exception($"{_command} did not start.");
        }
        catch (Win32Exception ex)
        {
            _log?.Trace($"fontconfig is not available ({_command}: {ex.Message}).");
            return null;
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(_timeout))
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { } // it ended just now, on its own
                _log?.Trace(string.Create(CultureInfo.InvariantCulture, $"{_command} gave no answer for \"{pattern}\" within {_timeout.TotalSeconds:0.###} s and was stopped."));
                return null;
            }
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                _log?.Trace($"{_command} failed for \"{pattern}\" (exit code {process.ExitCode}): {errors.Result.Trim()}");
                return null;
            }
            return output.Result;
        }
    }
}
