using System.Diagnostics;

namespace Quiver.Window.Tests;

/// <summary>Real X input through xdotool's XTEST events, as a mouse or a keyboard sends them.</summary>
internal static class XdoTool
{
    /// <summary>Why the tests that need it cannot run here, or null.</summary>
    public static readonly string? Missing =
        Display.Missing ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "xdotool needs an X display (DISPLAY is unset)."
            : OnPath("xdotool") ? null : "xdotool is not installed (apt-get install xdotool; .ci/run installs it).");

    /// <summary>Runs xdotool with these arguments and waits for it; its events have been sent when it returns.</summary>
    public static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000)) throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish.");
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {error}");
        return output.Trim();
    }

    /// <summary>The X window this process opened.</summary>
    public static string OwnWindow()
    {
        var windows = Run("search", "--sync", "--onlyvisible", "--pid", Environment.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return windows[^1].Trim();
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, tool)));
}

/// <summary>A window test that sends real X input; skipped, saying why, without a display or xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (XdoTool.Missing is not null) Skip = XdoTool.Missing;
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
