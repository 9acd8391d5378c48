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
