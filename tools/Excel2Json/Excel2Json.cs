using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using MiniExcelLibs;

namespace Excel2Json2Cs;

/// <summary>
/// Converts spreadsheets to JSON: the first sheet of every ".xlsx" workbook of a folder becomes one file
/// "SHEET.json" in the JSON folder, an object with one member named after the sheet whose value is the array of
/// its rows (row 0 gives the column names; every later row maps each column name to the cell's text).
/// </summary>
public static class Excel2Json2Cs
{
    /// <summary>Where messages go (replaced in tests).</summary>
    public static Action<string> Report = Console.Error.WriteLine;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Converts every workbook of <paramref name="excelFolder"/>; true when all were converted (also for a folder
    /// without workbooks). Stops at the first workbook whose first sheet is missing or empty, or that cannot be read.
    /// </summary>
    public static bool Excel2Json(string excelFolder, string jsonFolder)
    {
        if (!Directory.Exists(excelFolder)) { Report("No spreadsheet folder: " + excelFolder); return false; }
        Directory.CreateDirectory(jsonFolder);
        foreach (var file in Directory.GetFiles(excelFolder).Where(f => f.EndsWith(".xlsx", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            if (!ConvertWorkbook(file, jsonFolder)) return false;
        }
        return true;
    }

    private static bool ConvertWorkbook(string file, string jsonFolder)
    {
        string sheet;
        List<IDictionary<string, object?>> rows;
        try
        {
            using var stream = File.OpenRead(file);
            var names = stream.GetSheetNames();
            if (names.Count == 0) { Report("No sheet in " + file); return false; }
            sheet = names[0];
            stream.Position = 0;
            rows = stream.Query(useHeaderRow: false, sheetName: sheet).Cast<IDictionary<string, object?>>().ToList();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or System.Xml.XmlException)
        {
            Report("Cannot read " + file + ": " + e.Message);
            return false;
        }
        if (rows.Count == 0) { Report("The first sheet of " + file + " has no rows"); return false; }

        // Row 0: the column names, by the sheet's column letters.
        var columns = rows[0].Select(kv => (Letter: kv.Key, Name: CellText(kv.Value))).ToList();
        string name = SafeSheetName(sheet, Path.GetFileNameWithoutExtension(file));
        string target = Path.Combine(jsonFolder, name + ".json");
        using (var output = new FileStream(target, FileMode.Create, FileAccess.Write))
        using (var w = new Utf8JsonWriter(output, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray(sheet);
            foreach (var row in rows.Skip(1))
            {
                // A later column of the same name replaces an earlier one, as in a keyed table.
                var values = new Dictionary<string, string>();
                var order = new List<string>();
                foreach (var (letter, col) in columns)
                {
                    string text = row.TryGetValue(letter, out var v) ? CellText(v) : "";
                    if (!values.ContainsKey(col)) order.Add(col);
                    values[col] = text;
                }
                w.WriteStartObject();
                foreach (var col in order) w.WriteString(col, values[col]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        Report("Excel2Json: " + file + " -> " + target);
        return true;
    }

    /// <summary>A cell's text: numbers and dates in the invariant culture, an empty cell as "".</summary>
    public static string CellText(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// The sheet name as a file name: path separators and characters no file name may hold are removed, so a sheet
    /// can never name a file outside the JSON folder; a name left empty (or "." or "..") falls back to <paramref name="fallback"/>.
    /// </summary>
    public static string SafeSheetName(string sheet, string fallback)
    {
        var bad = new HashSet<char>(Path.GetInvalidFileNameChars()) { '/', '\\', ':' };
        var sb = new StringBuilder(sheet.Length);
        foreach (char c in sheet) if (!bad.Contains(c) && !char.IsControl(c)) sb.Append(c);
        string s = sb.ToString().Trim();
        if (s.Length == 0 || s.Trim('.').Length == 0) s = fallback;
        return s;
    }
}
