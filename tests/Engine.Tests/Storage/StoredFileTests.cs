/*
 * Builds one kind of file-system entry per case in a temporary folder and checks what
 * StoredFile.Probe and StoredFile.ProbePortable report for it. xUnit creates a new instance for
 * each case, so each starts with an empty folder, and Dispose removes it with whatever the case
 * left there.
 */
using System.Diagnostics;

namespace BerryBrute.Engine.Tests.Storage;

/// <summary>What the stores see at a path before they open it: on Linux the real type; the
/// portable look (other systems) tells folders apart and sees pipes and devices as empty files,
/// which the settings store then never opens.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoredFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bb-stored-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("missing", "Missing", 0, "Missing", 0)]
    [InlineData("file", "File", 5, "File", 5)]
    [InlineData("empty file", "File", 0, "File", 0)]
    [InlineData("link to a file", "File", 5, "File", 5)]
    [InlineData("dangling link", "Missing", 0, "Missing", 0)]
    [InlineData("link in a circle", "Other", 0, "Other", 0)]
    [InlineData("folder", "Folder", 0, "Folder", 0)]
    [InlineData("link to a folder", "Folder", 0, "Folder", 0)]
    [InlineData("named pipe", "Other", 0, "File", 0)]
    [InlineData("link to /dev/zero", "Device", 0, "File", 0)]
    public void EntriesAreToldApartWithoutOpeningThem(string what, string kind, long length, string portableKind, long portableLength)
    {
        // The probes look only at "entry"; "target" is what a link points to, and the dangling
        // link case leaves it uncreated.
        var path = Path.Combine(dir, "entry");
        var target = Path.Combine(dir, "target");
        switch (what)
        {
            case "file": File.WriteAllText(path, "12345"); break;
            case "empty file": File.WriteAllText(path, ""); break;
            case "link to a file": File.WriteAllText(target, "12345"); File.CreateSymbolicLink(path, target); break;
            case "dangling link": File.CreateSymbolicLink(path, target); break;
            // The link names itself, so following it never reaches a file; both looks must answer
            // Other instead of throwing.
            case "link in a circle": File.CreateSymbolicLink(path, path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a folder": Directory.CreateDirectory(target); Directory.CreateSymbolicLink(path, target); break;
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    // Without waiting, the probe could run before the pipe exists and see Missing.
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        var entry = StoredFile.Probe(path);
        // Kinds are compared by enum name. A link reports its target's length: 5 for "12345".
        Assert.Equal((kind, length), (entry.Kind.ToString(), entry.Length));
        Assert.True(entry.TypeChecked);
        var portable = StoredFile.ProbePortable(path);
        Assert.Equal((portableKind, portableLength), (portable.Kind.ToString(), portable.Length));
        // A pipe and an empty file both come back as File with length 0 here, so only this flag
        // warns that the kind is unconfirmed.
        Assert.False(portable.TypeChecked);
    }
}
