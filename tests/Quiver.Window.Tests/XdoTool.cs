using System.Diagnostics;

namespace Quiver.Window.Tests;

/// <summary>Real X input through xdotool (XTEST events, as a mouse or a keyboard sends them), and other X tools.</summary>
internal static class XdoTool
{
    /// <summary>Why the tests that need it cannot run here, or null.</summary>
    public static readonly string? Missing = MissingFor("xdotool", "xdotool");

    /// <summary>Why an X tool cannot be used here, or null.</summary>
    public static string? MissingFor(string tool, string package) =>
        Display.Missing ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? $"{tool} needs an X display (DISPLAY is unset)."
            : OnPath(tool) ? null : $"{tool} is not installed (apt-get install {package}; .ci/run installs it).");

    /// <summary>Runs xdotool with these arguments and waits for it; its events have been sent when it returns.</summary>
    public static string Run(params string[] arguments) => RunTool("xdotool", arguments).Trim();

    /// <summary>The X window this process opened.</summary>
    public static string OwnWindow()
    {
        var windows = Run("search", "--sync", "--onlyvisible", "--pid", Environment.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return windows[^1].Trim();
    }

    /// <summary>Runs another X tool and hands back what it printed.</summary>
    public static string RunTool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', arguments)} did not finish within 10 s.");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.GetAwaiter().GetResult()}");
        return output.GetAwaiter().GetResult();
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, tool)));
}

/// <summary>A window test that sends real X input; skipped, saying why, without a display or xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    private string? _alsoNeeds;

    public XInputFactAttribute()
    {
        if (XdoTool.Missing is not null) Skip = XdoTool.Missing;
    }

    /// <summary>Another X tool the test runs and the Debian package that has it, as "tool package".</summary>
    public string? AlsoNeeds
    {
        get => _alsoNeeds;
        set
        {
            _alsoNeeds = value;
            if (value?.Split(' ') is [var tool, var package]) Skip ??= XdoTool.MissingFor(tool, package);
        }
    }
}

/// <summary>A table of window tests that send real X input; skipped, saying why, without a display or xdotool.</summary>
public sealed class XInputTheoryAttribute : TheoryAttribute
{
    public XInputTheoryAttribute()
    {
        if (XdoTool.Missing is not null) Skip = XdoTool.Missing;
    }
}
