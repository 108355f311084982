using System.Globalization;

namespace Trakora.Career.Jobs;

/// <summary>
/// Reader of the career's text tables: one record per line (split on the line feed), fields split on ';'.
/// A line with fewer fields than the table needs is skipped without a message; fields past the last are
/// ignored. Numbers are read in the invariant culture and may carry surrounding white space (such as the
/// carriage return of a line written on Windows).
/// </summary>
public static class TextTable
{
    /// <summary>The rows of <paramref name="text"/> that have at least <paramref name="minFields"/> fields, with their line numbers (from 1).</summary>
    public static IEnumerable<(int Line, string[] Fields)> Rows(string? text, int minFields)
    {
        if (string.IsNullOrEmpty(text)) yield break;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var fields = lines[i].Split(';');
            if (fields.Length < minFields) continue;
            yield return (i + 1, fields);
        }
    }

    /// <summary>A whole number field; throws <see cref="FormatException"/> naming the field when it is not one.</summary>
    public static int Int(string[] fields, int index, string name)
    {
        var s = fields[index].Trim();
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException($"field {index} ({name}) \"{s}\" is not a whole number");
    }

    /// <summary>A decimal field (finite); throws <see cref="FormatException"/> naming the field when it is not one.</summary>
    public static float Float(string[] fields, int index, string name)
    {
        var s = fields[index].Trim();
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new FormatException($"field {index} ({name}) \"{s}\" is not a number");
    }

    /// <summary>A text field with the line's carriage return, if any, removed.</summary>
    public static string Text(string[] fields, int index) => fields[index].TrimEnd('\r');

    /// <summary>Reads a table shipped under assets/tables; null when the file is missing.</summary>
    public static string? LoadShipped(string tableName) => Trakora.Engine.Resources.LoadText("tables/" + tableName);
}
