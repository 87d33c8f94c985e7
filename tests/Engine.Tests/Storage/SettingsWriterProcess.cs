using System.Diagnostics;

namespace BerryBrute.Engine.Tests.Storage;

/// <summary>
/// Starts tests/SettingsWriter as a child process: one that can be killed at any instant, or one
/// that runs as a user who may not write where the test user may (the tests run as root in CI).
/// </summary>
static class SettingsWriterProcess
{
    const string NobodyId = "65534";

    static readonly Lazy<string> writer = new(FindWriter);
    static readonly Lazy<string> sharedWriter = new(CopyWriterForEveryone);
    static readonly Lazy<bool> privileged = new(WritesIntoReadOnlyFolders);

    /// <summary>True when this process writes into folders it has no write permission for
    /// (root): the unprivileged cases then run the child as nobody.</summary>
    public static bool Privileged => privileged.Value;

    public static Process Start(bool unprivileged, params string[] args)
    {
        var info = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";
        if (unprivileged && Privileged)
        {
            info.FileName = "setpriv";
            foreach (var a in new[] { "--reuid=" + NobodyId, "--regid=" + NobodyId, "--clear-groups", "--", host })
                info.ArgumentList.Add(a);
            info.Environment["HOME"] = Path.GetTempPath();
            // The checkout may sit in a folder only this user can enter (a clone in a private
            // temporary folder): the other user runs a copy from where everyone can read.
            info.ArgumentList.Add(sharedWriter.Value);
            info.WorkingDirectory = Path.GetDirectoryName(sharedWriter.Value)!;
        }
        else
        {
            info.FileName = host;
            info.ArgumentList.Add(writer.Value);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return Process.Start(info) ?? throw new InvalidOperationException("the settings writer did not start");
    }

    /// <summary>Runs the writer to the end and returns its standard output; fails on a hang or a
    /// non-zero exit.</summary>
    public static string Run(bool unprivileged, TimeSpan timeout, params string[] args)
    {
        using var child = Start(unprivileged, args);
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(timeout))
        {
            child.Kill();
            child.WaitForExit();
            Assert.Fail($"the settings writer ({string.Join(' ', args)}) did not finish within {timeout.TotalSeconds} s");
        }
        child.WaitForExit();
        Assert.True(child.ExitCode == 0, $"the settings writer exited with {child.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>Makes a test folder reachable by the child when it runs as another user.</summary>
    public static void OpenToEveryone(string directory, bool writable)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute |
                   UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        if (writable) mode |= UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        File.SetUnixFileMode(directory, mode);
    }

    static string FindWriter()
    {
        // This assembly runs from tests/Engine.Tests/bin/<configuration>/<framework>/; the writer
        // is built with the same configuration and framework beside it.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = here.Parent!;
        var tests = configuration.Parent!.Parent!.Parent!;
        var path = Path.Combine(tests.FullName, "SettingsWriter", "bin", configuration.Name, here.Name, "BerryBrute.SettingsWriter.dll");
        if (!File.Exists(path)) throw new FileNotFoundException("the settings writer (tests/SettingsWriter) is not built", path);
        return path;
    }

    /// <summary>A copy of the writer and what it loads, in a folder every user can read, made once
    /// per test run and left for the system's temporary-file clean-up.</summary>
    static string CopyWriterForEveryone()
    {
        var from = Path.GetDirectoryName(writer.Value)!;
        var to = Directory.CreateTempSubdirectory("bb-settings-writer-").FullName;
        foreach (var file in Directory.GetFiles(from))
        {
            var copy = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, copy);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        OpenToEveryone(to, writable: false);
        return Path.Combine(to, Path.GetFileName(writer.Value));
    }

    static bool WritesIntoReadOnlyFolders()
    {
        if (OperatingSystem.IsWindows()) return false;
        var probe = Directory.CreateTempSubdirectory("bb-privilege-").FullName;
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                File.WriteAllText(Path.Combine(probe, "probe"), "");
                return true;
            }
            catch (UnauthorizedAccessException)
            {
                return false;
            }
        }
        finally
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, recursive: true);
        }
    }
}
