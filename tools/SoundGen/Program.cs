/*
 * Makes or verifies the clips listed in SoundTable.All. Main reads the options and picks Generate
 * or Check, whose result is the exit code. Generate writes each clip through one temporary WAV,
 * from espeak-ng for text or from Synth for effects, and lets sox encode it. It then records file,
 * recipe and hash in the manifest, which Check later compares with the table and the files on
 * disk. Check starts no outside program and writes no files.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trakora.Foundation.Audio;

namespace Trakora.Tools.SoundGen;

/// <summary>
/// Makes every clip of the game's sound table under assets/sounds: voice lines spoken by espeak-ng (Mandarin,
/// "cmn-latn-pinyin"), effects and the music loop synthesised here; all encoded as OGG Vorbis by sox in its
/// repeatable mode, so the same table gives the same files. Writes assets/sounds/manifest.json (what made each
/// file and its hash). Usage: SoundGen [--assets DIR] [--only NAME] [--check]
/// </summary>
public static class Program
{
    /// <summary>
    /// Stored at the top of the manifest; Check compares recipes and hashes, not this string.
    /// </summary>
    public const string GeneratorVersion = "SoundGen 1";
    /// <summary>
    /// Speech is resampled to this rate by sox, whatever rate espeak-ng wrote.
    /// </summary>
    private const int VoiceRate = 16000;
    /// <summary>
    /// Synth.Make and WriteWav must get the same rate, or pitch and length shift.
    /// </summary>
    private const int EffectRate = 22050;

    public static int Main(string[] args)
    {
        string? assets = null, only = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets": assets = args[++i]; break;
                case "--only": only = args[++i]; break;
                case "--check": check = true; break;
                default: Console.Error.WriteLine("usage: SoundGen [--assets DIR] [--only NAME] [--check]"); return 2;
            }
        }
        // An explicit --assets wins; otherwise the search climbs from the current directory, so
        // the tool also runs from a subfolder of the checkout.
        assets ??= ContentTools.RepoFolder.Find(Directory.GetCurrentDirectory()) is { } repo ? Path.Combine(repo, "assets") : null;
        if (assets is null) { Console.Error.WriteLine("assets folder not found; pass --assets"); return 2; }
        return check ? Check(assets) : Generate(assets, only);
    }

    /// <summary>
    /// Check compares this string with the manifest, so changing its form makes existing clips
    /// stale. An effect "door:open" gives "effect:door:open"; text wins if an entry has both.
    /// </summary>
    private static string Recipe(SoundEntry e) => e.Text is not null ? "voice:" + e.Text : "effect:" + e.Effect;

    private static int Generate(string assets, string? only)
    {
        // The process ID keeps two runs at once from writing the same clip.wav.
        var tmp = Path.Combine(Path.GetTempPath(), "soundgen-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(tmp);
        var manifestPath = Path.Combine(assets, "sounds", "manifest.json");
        // Read before the manifest is rewritten, because clips passed over by --only keep their
        // old entries.
        var old = ReadManifest(manifestPath);
        var entries = new JsonArray();
        try
        {
            foreach (var e in SoundTable.All)
            {
                var rel = SoundTable.AssetFile(e);
                var file = Path.Combine(assets, rel);
                bool make = only is null || only == e.Name;
                // A clip outside --only is still made when its file or its old entry is missing.
                // The clone is needed because a JsonNode can have only one parent and this one
                // belongs to the old tree.
                if (!make && old.TryGetValue(rel, out var kept) && File.Exists(file)) { entries.Add(kept.DeepClone()); continue; }
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                var wav = Path.Combine(tmp, "clip.wav");
                if (e.Text is not null)
                {
                    // The "--" ends the options, so text starting with a dash is still spoken.
                    Run("espeak-ng", "-v", "cmn-latn-pinyin", "-s", "165", "-w", wav, "--", e.Text);
                    // Mixes to mono and normalises the peak to -1 dB; sox picks the encoding from
                    // the file's extension.
                    Run("sox", "-R", wav, "-r", VoiceRate.ToString(CultureInfo.InvariantCulture), "-c", "1", file, "gain", "-n", "-1");
                }
                else
                {
                    var samples = Synth.Make(e.Effect!, EffectRate);
                    WriteWav(wav, samples, EffectRate);
                    // No gain step here, since Synth.Make has already set the peak.
                    Run("sox", "-R", wav, file);
                }
                // Hashed after encoding, so it covers the very bytes Check will read.
                entries.Add(new JsonObject
                {
                    ["file"] = rel,
                    ["recipe"] = Recipe(e),
                    ["sha256"] = Hash(file),
                });
                Console.WriteLine($"{rel}  {new FileInfo(file).Length / 1024.0:0.0} KiB");
            }
        }
        finally { Directory.Delete(tmp, true); }

        // Reached only when every clip succeeded; a failing tool throws earlier and leaves the old
        // manifest in place.
        var manifest = new JsonObject { ["generator"] = GeneratorVersion, ["clips"] = entries };
        File.WriteAllText(manifestPath, manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n", new UTF8Encoding(false));
        long total = Directory.EnumerateFiles(Path.Combine(assets, "sounds"), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"{entries.Count} clips, {total / 1024.0 / 1024.0:0.00} MiB in assets/sounds");
        return 0;
    }

    /// <summary>
    /// Indexes entries by relative path. No manifest gives an empty map, entries without a file
    /// name are skipped, and a repeated name keeps the last.
    /// </summary>
    private static Dictionary<string, JsonNode> ReadManifest(string path)
    {
        var result = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        if (JsonNode.Parse(File.ReadAllText(path))?["clips"] is JsonArray arr)
            foreach (var n in arr)
                if (n?["file"]?.GetValue<string>() is { } f) result[f] = n;
        return result;
    }

    /// <summary>Checks that every table entry has its file, made from the same recipe, unchanged since.</summary>
    private static int Check(string assets)
    {
        var manifest = ReadManifest(Path.Combine(assets, "sounds", "manifest.json"));
        int bad = 0;
        foreach (var e in SoundTable.All)
        {
            var rel = SoundTable.AssetFile(e);
            var file = Path.Combine(assets, rel);
            // The first failing test names the problem. The order matters: m is set only once the
            // lookup succeeds, and Hash needs the file to exist.
            string? problem = !File.Exists(file) ? "missing"
                : !manifest.TryGetValue(rel, out var m) ? "not in the manifest"
                : m["recipe"]?.GetValue<string>() != Recipe(e) ? "stale (recipe changed)"
                : m["sha256"]?.GetValue<string>() != Hash(file) ? "changed since it was made"
                : null;
            if (problem is null) continue;
            bad++;
            Console.Error.WriteLine($"{rel}: {problem}");
        }
        Console.WriteLine(bad == 0 ? "all clips up to date" : $"{bad} clips need SoundGen");
        return bad == 0 ? 0 : 1;
    }

    public static string Hash(string file) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>
    /// Runs a tool to its end and throws on a non-zero exit code, with its error output in the
    /// message. Arguments go in a list, so spaces and quotes need no escaping.
    /// </summary>
    private static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LC_ALL"] = "C.UTF-8";
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + exe);
        // Both pipes are drained at once; reading them in turn could hang when the child fills the
        // one not being read.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} failed ({p.ExitCode}): {err.Result}");
    }

    /// <summary>Writes mono 16-bit PCM WAV.</summary>
    public static void WriteWav(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size leaves out its first 8 bytes, hence 36 of the 44 header bytes. One second
        // at 22050 Hz has 44100 data bytes and a RIFF size of 44136.
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Clamping first makes an oversized sample saturate instead of wrapping to the opposite
        // sign.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
