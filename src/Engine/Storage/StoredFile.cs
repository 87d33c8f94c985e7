using System.Runtime.InteropServices;

namespace BerryBrute.Engine;

/// <summary>What a path in the data folder names, seen through any links.</summary>
internal enum EntryKind
{
    Missing,
    /// <summary>A plain file (on Linux checked by its type; elsewhere anything that is not a folder).</summary>
    File,
    Folder,
    /// <summary>A character or block device, such as <c>/dev/null</c>.</summary>
    Device,
    /// <summary>A named pipe, a socket or a link that goes round in a circle.</summary>
    Other,
}

/// <summary>A path's kind and size, with a short description of anything that is not a plain file.</summary>
internal readonly record struct StoredEntry(EntryKind Kind, long Length, bool TypeChecked, string What);

/// <summary>
/// Looks at a path in the data folder without opening it: opening a named pipe waits for a
/// writer for ever, and reading a device such as <c>/dev/zero</c> never ends, so the stores
/// decide what a path is before they touch its contents.
/// </summary>
internal static class StoredFile
{
    const int AtCurrentDirectory = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ErrNoEntry = 2, ErrNotDirectory = 20, ErrAccess = 13, ErrLoop = 40, ErrNoSys = 38, ErrPermission = 1;
    const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;

    static bool statxMissing;

    /// <summary>The kind of <paramref name="path"/>; throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be looked at just now.</summary>
    public static StoredEntry Probe(string path)
    {
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            var linux = ProbeLinux(path);
            if (linux is StoredEntry entry) return entry;
        }
        return ProbePortable(path);
    }

    /// <summary>A link's own target for messages ("a link to /dev/zero"), or null.</summary>
    public static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static StoredEntry? ProbeLinux(string path)
    {
        var buffer = new byte[StatxBytes];
        int result;
        try
        {
            result = Statx(AtCurrentDirectory, path, 0, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return null;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            switch (errno)
            {
                case ErrNoEntry or ErrNotDirectory: return new StoredEntry(EntryKind.Missing, 0, true, "missing");
                case ErrLoop: return new StoredEntry(EntryKind.Other, 0, true, "a link that leads round in a circle");
                case ErrAccess: throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                case ErrNoSys or ErrPermission:
                    // An old kernel or a sandbox without this call: look the portable way.
                    statxMissing = true;
                    return null;
                default: throw new IOException($"'{path}' cannot be looked at (error {errno}).");
            }
        }
        if ((BitConverter.ToUInt32(buffer, 0) & StatxType) == 0) return null;
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        long length = (long)Math.Min(BitConverter.ToUInt64(buffer, SizeOffset), long.MaxValue);
        return type switch
        {
            0x8000 => new StoredEntry(EntryKind.File, length, true, "a file"),
            0x4000 => new StoredEntry(EntryKind.Folder, 0, true, "a folder"),
            0x1000 => new StoredEntry(EntryKind.Other, 0, true, "a named pipe"),
            0x2000 => new StoredEntry(EntryKind.Device, 0, true, "a character device"),
            0x6000 => new StoredEntry(EntryKind.Device, 0, true, "a block device"),
            0xC000 => new StoredEntry(EntryKind.Other, 0, true, "a socket"),
            _ => new StoredEntry(EntryKind.Other, 0, true, "not a plain file"),
        };
    }

    /// <summary>Without a type check: folders are told apart, and the size is the final target's.</summary>
    internal static StoredEntry ProbePortable(string path)
    {
        if (Directory.Exists(path)) return new StoredEntry(EntryKind.Folder, 0, false, "a folder");
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            FileSystemInfo? target;
            try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { return new StoredEntry(EntryKind.Other, 0, false, "a link that leads round in a circle"); }
            if (target is null || !target.Exists) return new StoredEntry(EntryKind.Missing, 0, false, "missing");
            if (target is DirectoryInfo) return new StoredEntry(EntryKind.Folder, 0, false, "a folder");
            info = (FileInfo)target;
        }
        if (!info.Exists) return new StoredEntry(EntryKind.Missing, 0, false, "missing");
        return new StoredEntry(EntryKind.File, info.Length, false, "a file");
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
