using System.Text;

namespace Herdlands.Engine;

/// <summary>Opens a UTF-8 text file for appending, creating its folder; lines reach the file as they are written.</summary>
internal static class AppendFile
{
    public static StreamWriter? Open(string path, out string full, out string? error)
    {
        full = path;
        error = null;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }
}

/// <summary>
/// One append-only line file of a service (the log, analytics): opened, written line by line, closed, under the
/// service's own lock. A write that fails closes the file and hands back why, so the service can say so in its
/// own way and carry on without it.
/// </summary>
internal sealed class LineFile
{
    readonly object gate;
    StreamWriter? file;
    string? path;

    public LineFile(object gate) => this.gate = gate;

    /// <summary>Full path of the open file, or null.</summary>
    public string? Path { get { lock (gate) return path; } }

    public bool IsOpen { get { lock (gate) return file != null; } }

    /// <summary>Opens the file for appending (creating its folder), in place of any open one; false with the reason when it cannot.</summary>
    public bool Open(string at, out string? error)
    {
        var writer = AppendFile.Open(at, out string full, out error);
        if (writer == null) return false;
        lock (gate)
        {
            file?.Dispose();
            file = writer;
            path = full;
        }
        return true;
    }

    public void Close()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            path = null;
        }
    }

    /// <summary>Appends a line; false when it failed, with the file's path and the reason (the file is then closed).</summary>
    public bool TryWriteLine(string line, out string? failedPath, out string? reason)
    {
        failedPath = reason = null;
        lock (gate)
        {
            if (file == null) return true;
            try
            {
                file.WriteLine(line);
                return true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                failedPath = path;
                reason = e.Message;
                try { file.Dispose(); } catch (IOException) { }
                file = null;
                path = null;
                return false;
            }
        }
    }
}
