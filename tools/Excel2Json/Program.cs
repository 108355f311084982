using MiniExcelLibs;

namespace Excel2Json2Cs;

/// <summary>
/// Excel2Json EXCEL_FOLDER JSON_FOLDER: converts the first sheet of every ".xlsx" workbook to "SHEET.json".
/// Excel2Json --sample FILE: writes the small sample workbook the tests convert.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--sample")
        {
            Sample.Write(args[1]);
            return 0;
        }
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Excel2Json EXCEL_FOLDER JSON_FOLDER | Excel2Json --sample FILE");
            return 2;
        }
        return Excel2Json2Cs.Excel2Json(args[0], args[1]) ? 0 : 1;
    }
}

/// <summary>The sample workbook: a small table of goods with a number, an empty cell and Chinese text.</summary>
public static class Sample
{
    public const string SheetName = "Goods";

    public static void Write(string file)
    {
        var rows = new List<Dictionary<string, object?>>
        {
            new() { ["A"] = "id", ["B"] = "name", ["C"] = "price", ["D"] = "note" },
            new() { ["A"] = 1, ["B"] = "钢材", ["C"] = 2.5, ["D"] = "重货" },
            new() { ["A"] = 2, ["B"] = "蔬菜", ["C"] = 12, ["D"] = null },
        };
        var sheets = new Dictionary<string, object> { [SheetName] = rows };
        if (File.Exists(file)) File.Delete(file);
        MiniExcel.SaveAs(file, sheets, printHeader: false);
    }
}
