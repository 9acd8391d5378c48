/*
 * Lays out a JSON tree as text by recursion. At each non-empty container Write first asks Inline
 * for a one-line form; Plain judges the nesting and Compact builds the text, whose length is then
 * checked. If Inline refuses, Write breaks the container over several lines and asks again for
 * each child, so a long object can still hold one-line vectors.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Herdlands.Engine.Documents;

/// <summary>
/// Prints documents for people and diffs: two-space indentation, one object or field per line, and short
/// lists and objects of plain values (vectors, colours, references) kept on one line.
/// </summary>
public static class JsonPrinter
{
    /// <summary>
    /// Counts the container's own text only. Indentation, the key before it and a trailing comma
    /// are not included, so a printed line can be longer.
    /// </summary>
    const int InlineWidth = 100;
    static readonly JsonSerializerOptions valueOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Print(JsonNode node)
    {
        var sb = new StringBuilder(4096);
        Write(sb, node, 0);
        // Line ends are a fixed "\n" rather than the platform's, so the same tree gives the same
        // text on every system.
        sb.Append('\n');
        return sb.ToString();
    }

    static void Write(StringBuilder sb, JsonNode? n, int indent)
    {
        switch (n)
        {
            case null: sb.Append("null"); return;
            case JsonValue v: sb.Append(v.ToJsonString(valueOptions)); return;
            case JsonArray a:
                if (a.Count == 0) { sb.Append("[]"); return; }
                if (Inline(a, out var ia)) { sb.Append(ia); return; }
                sb.Append("[\n");
                for (int i = 0; i < a.Count; i++)
                {
                    Pad(sb, indent + 1);
                    Write(sb, a[i], indent + 1);
                    sb.Append(i + 1 < a.Count ? ",\n" : "\n");
                }
                Pad(sb, indent);
                sb.Append(']');
                return;
            case JsonObject o:
                if (o.Count == 0) { sb.Append("{}"); return; }
                if (Inline(o, out var io)) { sb.Append(io); return; }
                sb.Append("{\n");
                int k = 0;
                foreach (var (key, value) in o)
                {
                    Pad(sb, indent + 1);
                    sb.Append(JsonSerializer.Serialize(key, valueOptions)).Append(": ");
                    Write(sb, value, indent + 1);
                    // The counter is raised before the test, so the last entry gets no comma.
                    sb.Append(++k < o.Count ? ",\n" : "\n");
                }
                Pad(sb, indent);
                sb.Append('}');
                return;
        }
    }

    static void Pad(StringBuilder sb, int indent) => sb.Append(' ', indent * 2);

    /// <summary>A container of plain values (or of short plain lists) printed on one line when it is short.</summary>
    static bool Inline(JsonNode n, out string text)
    {
        text = "";
        if (!Plain(n, 0)) return false;
        var sb = new StringBuilder();
        Compact(sb, n);
        if (sb.Length > InlineWidth) return false;
        text = sb.ToString();
        return true;
    }

    /// <summary>
    /// Depth starts at 0, and a container at depth 2 is refused: [[1, 2], [3, 4]] may stay on one
    /// line, [[[1]]] may not.
    /// </summary>
    static bool Plain(JsonNode n, int depth)
    {
        switch (n)
        {
            case JsonArray a:
                if (depth > 1) return false;
                // An object inside a list forces a break however short it is, which puts each
                // scene object and component on lines of its own.
                foreach (var e in a) if (e is JsonObject || (e is JsonArray ea && !Plain(ea, depth + 1))) return false;
                return true;
            case JsonObject o:
                if (depth > 1) return false;
                foreach (var (_, v) in o)
                    if ((v is JsonObject vo && !Plain(vo, depth + 1)) || (v is JsonArray va && !Plain(va, depth + 1))) return false;
                return true;
            default: return true;
        }
    }

    /// <summary>
    /// Must produce the same JSON as Write apart from white space. It has no limits of its own, so
    /// call it only after Plain has accepted the node.
    /// </summary>
    static void Compact(StringBuilder sb, JsonNode? n)
    {
        switch (n)
        {
            case null: sb.Append("null"); break;
            case JsonValue v: sb.Append(v.ToJsonString(valueOptions)); break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++) { if (i > 0) sb.Append(", "); Compact(sb, a[i]); }
                sb.Append(']');
                break;
            case JsonObject o:
                sb.Append('{');
                int k = 0;
                foreach (var (key, value) in o)
                {
                    if (k++ > 0) sb.Append(", ");
                    sb.Append(JsonSerializer.Serialize(key, valueOptions)).Append(": ");
                    Compact(sb, value);
                }
                sb.Append('}');
                break;
        }
    }
}
