namespace Herdlands.Engine;

/// <summary>
/// Claims the data folder for this copy of the game, so two copies never overwrite each other's progress. The claim
/// is an exclusive lock on a file in the folder, held open until <see cref="Dispose"/> or the process ends (the system
/// drops it even after a crash, so a stale file never blocks).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "herdlands.lock";
    public const string HeldKey = "SAVE_IN_USE";
    public const string UnusableKey = "SAVE_NO_FOLDER";
    public static readonly Notice Held = new(HeldKey, "Another copy of Herdlands is using this data folder, so this one will not save.");
    public static readonly Notice Unusable = new(UnusableKey, "The data folder cannot be written, so progress will not be saved.");

    FileStream? stream;

    DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>
    /// Takes the lock, or returns null with the text to show the player: another copy holds it, or the folder cannot
    /// be written at all.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out Notice? problem)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            using (var w = new StreamWriter(fs, leaveOpen: true))
                w.Write(Environment.ProcessId);
            fs.Flush();
            problem = null;
            return new DataFolderLock(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            bool held = e is IOException && IsHeld(e.HResult);
            problem = held ? Held : Unusable;
            // Another copy running is the player's choice, not a fault; a folder that cannot be written is.
            if (held)
                Log.Warning($"Data folder '{folder}' is in use by another copy of the game (lock '{path}'); this copy will not save.");
            else
                Log.Error($"Data folder '{folder}' cannot be written ({e.Message}); progress will not be saved.");
            return null;
        }
    }

    // "Would block" from the lock itself (errno EWOULDBLOCK on Linux and macOS), or a sharing violation on Windows.
    static bool IsHeld(int hresult) => hresult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
