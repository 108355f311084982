namespace ContentTools;

/// <summary>
/// One run of a content generator that takes <c>[--assets DIR] [--check]</c>: where the assets are, whether the run
/// only checks, and its tally. A file whose content is already there is left alone; with <c>--check</c> a missing,
/// stale or left-over file is reported and counted as a problem and nothing is written.
/// </summary>
public sealed class GeneratorRun
{
    public string Assets { get; private set; } = "";
    public bool Check { get; private set; }
    public int Written { get; private set; }
    public int Problems { get; private set; }

    /// <summary>The exit code: 0 without problems, else 1.</summary>
    public int ExitCode => Problems == 0 ? 0 : 1;

    /// <summary>Reads the options; null (after telling why on stderr) for an unknown one, whose exit code is 2.</summary>
    public static GeneratorRun? FromArgs(string[] args)
    {
        var run = new GeneratorRun { Assets = Path.Combine(RepoFolder.Find(Directory.GetCurrentDirectory()) ?? Directory.GetCurrentDirectory(), "assets") };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--assets" && i + 1 < args.Length) run.Assets = args[++i];
            else if (args[i] == "--check") run.Check = true;
            else { Console.Error.WriteLine($"unknown option {args[i]}"); return null; }
        }
        return run;
    }

    /// <summary>A problem that is not about one file's freshness (it fails the run in either mode).</summary>
    public void Fail(string message)
    {
        Console.Error.WriteLine(message);
        Problems++;
    }

    /// <summary>Writes <paramref name="file"/> unless it is <paramref name="fresh"/>; with --check reports it instead.</summary>
    public void Emit(string file, bool fresh, Func<byte[]> bytes)
    {
        if (fresh) return;
        if (Check) { Fail($"stale or missing: {file}"); return; }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes());
        Written++;
        Console.WriteLine($"wrote {file}");
    }

    /// <summary>A picture, fresh when the file's pixels and size are these (its encoding may differ).</summary>
    public void EmitPicture(string file, byte[] rgba, int width, int height, PngFile.RowFilter filter = PngFile.RowFilter.None)
        => Emit(file, HasPixels(file, rgba, width, height), () => PngFile.Encode(rgba, width, height, filter));

    /// <summary>Whether the PNG file holds exactly these pixels at this size.</summary>
    public static bool HasPixels(string file, byte[] rgba, int width, int height)
    {
        if (!File.Exists(file)) return false;
        var old = PngFile.Decode(File.ReadAllBytes(file), out int w, out int h);
        return old is not null && w == width && h == height && old.AsSpan().SequenceEqual(rgba);
    }

    /// <summary>Removes the pictures of <paramref name="folder"/> that are not <paramref name="wanted"/> (by file name); with --check reports them.</summary>
    public void SweepPictures(string folder, Func<string, bool> wanted)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
        {
            if (wanted(Path.GetFileName(file))) continue;
            if (Check) Fail($"left over: {file}");
            else { File.Delete(file); Console.WriteLine($"removed {file}"); }
        }
    }
}
