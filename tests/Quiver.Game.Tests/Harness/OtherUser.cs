using System.Diagnostics;

namespace Quiver.Gameplay.Tests.Harness;

/// <summary>
/// A user without the superuser's rights, for faults made of permissions: a test run as root (as CI runs) makes this
/// user and runs the built program as it, since the superuser would read any file whatever its permissions.
/// </summary>
public sealed class OtherUser
{
    private const string Name = "quiver-tests";

    private OtherUser()
    {
    }

    /// <summary>The user, made when missing; none where the machine cannot make one (no useradd, not root, not Linux).</summary>
    public static OtherUser? Create()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return null;
        if (Run("id", ["-u", Name]) == 0) return new OtherUser();
        // Another test may make it at the same moment; whoever made it, it exists afterwards.
        Run("useradd", ["--system", "--no-create-home", "--shell", "/usr/sbin/nologin", Name]);
        return Run("id", ["-u", Name]) == 0 ? new OtherUser() : null;
    }

    /// <summary>Gives the user a folder and everything in it.</summary>
    public void Own(string folder) => Assert.Equal(0, Run("chown", ["-R", Name + ":", folder]));

    /// <summary>Runs the built program as the user; a run that does not end in two minutes fails the test.</summary>
    public int RunProgram(string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Quiver.dll");
        var home = Path.GetTempPath();
        return Run("runuser", ["-u", Name, "--", "env", "HOME=" + home, "DOTNET_CLI_HOME=" + home, "DOTNET_NOLOGO=1", Environment.ProcessPath!, program, .. args]);
    }

    private static int Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        // Read while it runs, so that a full pipe cannot stop it.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not end: {error.Result}");
        }
        _ = output.Result;
        return process.ExitCode;
    }
}
