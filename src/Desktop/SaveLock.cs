namespace Kestrel.Desktop;

/// <summary>
/// One running copy of the game per save folder: an exclusive lock of the operating system on the
/// file "save.lock" in the folder, taken without waiting and held until disposed. Taking it is one
/// step, so of two copies started together exactly one gets it; the system lets it go when the
/// process ends, however it ends, so a killed game never leaves its save locked.
/// </summary>
public sealed class SaveLock : IDisposable
{
    public const string FileName = "save.lock";

    private readonly FileStream m_file;

    private SaveLock(FileStream file) => m_file = file;

    /// <summary>The message for a save held by another copy.</summary>
    public static string InUse(string folder) =>
        $"the save {Path.Combine(folder, SqliteStoreBackend.FileName)} is in use by another running copy of the game";

    /// <summary>Takes the folder (made when missing) for this process; throws when another copy holds it or
    /// the folder cannot be written.</summary>
    public static SaveLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"cannot make the save folder {folder}: {e.Message}", e);
        }
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is a lock of the whole file: flock on Linux and macOS, a share mode on Windows.
            return new SaveLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new SaveUnavailableException(InUse(folder), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"cannot write in the save folder {folder}: {e.Message}", e);
        }
    }

    // Windows: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION. Elsewhere the error number of flock: EWOULDBLOCK (11 on Linux, 35 on macOS).
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : OperatingSystem.IsMacOS() ? e.HResult == 35
        : e.HResult == 11;

    public void Dispose() => m_file.Dispose();
}
