namespace Zibor.Engine.Diagnostics;

/// <summary>Reads what an I/O failure means, the same on Linux, macOS and Windows.</summary>
public static class IoFailures
{
    // errno values (Linux, then macOS where they differ) and Windows HRESULTs.
    private const int Enospc = 28;
    private const int EdquotLinux = 122;
    private const int EdquotMac = 69;
    private const int EagainLinux = 11;
    private const int EagainMac = 35;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    /// <summary>Free space below this counts as a full disk when a write fails with a vaguer error.</summary>
    private const long NearlyFullBytes = 256 * 1024;

    /// <summary>True for "no space left on the device" and "disk quota exceeded".</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException { HResult: Enospc or EdquotLinux or EdquotMac or WindowsDiskFull or WindowsHandleDiskFull };

    /// <summary>True when another process (or another open of this one) holds the file's lock.</summary>
    public static bool IsLockedByAnother(Exception e) =>
        e is IOException { HResult: EagainLinux or EagainMac or WindowsSharingViolation or WindowsLockViolation };

    /// <summary>True when the volume holding <paramref name="path"/> has (almost) no free space left; false when it cannot be told.</summary>
    public static bool IsVolumeFull(string path)
    {
        try
        {
            var folder = Directory.Exists(path) ? path : Path.GetDirectoryName(Path.GetFullPath(path));
            return folder is not null && new DriveInfo(folder).AvailableFreeSpace < NearlyFullBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
