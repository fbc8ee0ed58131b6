namespace Quarry.Engine.Storage;

/// <summary>
/// Opens files that several game processes may append to (the log, analytics events) so that every write
/// lands at the file's end at the moment of writing. A plain append-mode stream seeks to the end once, when
/// it opens, and then overwrites whatever another process appended meanwhile. Linux gets O_APPEND; elsewhere
/// the portable append mode is the fallback.
/// </summary>
public static class AppendOnlyFile
{
    /// <summary>An unbuffered stream over <paramref name="path"/> (created if missing) where each write is one append.</summary>
    public static FileStream Open(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
            var fd = NativeFile.open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 420 /* 0644 */);
            if (fd >= 0)
                return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        }
        // Here, and where open() failed: the same call says why in .NET's own words.
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }
}
