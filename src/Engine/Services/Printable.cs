using System.Globalization;
using System.Text;

namespace Herdlands.Engine;

/// <summary>Outside text (file and entry names, downloaded values) made safe to put in a message or a log line.</summary>
public static class Printable
{
    /// <summary>
    /// Control characters become visible escapes (\n, \r, \t, \u001b), so a name can neither break a log line in two
    /// nor forge one; text longer than <paramref name="max"/> is cut with "...".
    /// </summary>
    public static string Of(string? s, int max = 200)
    {
        if (string.IsNullOrEmpty(s)) return "";
        bool cut = s.Length > max;
        var span = cut ? s.AsSpan(0, max) : s.AsSpan();
        bool clean = true;
        foreach (var c in span)
            if (char.IsControl(c) || c is '\u2028' or '\u2029') { clean = false; break; }
        if (clean) return cut ? string.Concat(span, "...") : s;
        var sb = new StringBuilder(span.Length + 16);
        foreach (var c in span) Append(sb, c);
        if (cut) sb.Append("...");
        return sb.ToString();
    }

    static void Append(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '\n': sb.Append("\\n"); break;
            case '\r': sb.Append("\\r"); break;
            case '\t': sb.Append("\\t"); break;
            default:
                if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                else sb.Append(c);
                break;
        }
    }

    /// <summary>
    /// A whole log message made into lines that cannot pass for other log lines: every line after the first is
    /// indented, and control characters other than line breaks and tabs are escaped.
    /// </summary>
    internal static string LogLines(string message)
    {
        bool clean = true;
        foreach (var c in message)
            if ((char.IsControl(c) && c != '\t') || c is '\u2028' or '\u2029') { clean = false; break; }
        if (clean) return message;
        var sb = new StringBuilder(message.Length + 32);
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n') continue;
            if (c == '\n') sb.Append("\n    ");
            else if (c == '\t') sb.Append(c);
            else Append(sb, c);
        }
        return sb.ToString();
    }
}
