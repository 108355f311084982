/*
 * Checks the generated sound files against SoundTable in both directions: each table entry has a
 * current, decodable file, and the sounds folder holds nothing besides those files and the
 * manifest. The manifest links the two sides by recording, per file, the recipe it was made from
 * and its SHA-256 hash. Further tests cover the joins of looping clips and the names the table
 * must contain.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Foundation.Audio;

namespace Trakora.Tests.Audio;

/// <summary>Every clip the code asks for has its generated file, made from the table's current recipe.</summary>
public class SoundAssetTests
{
    private static string Sounds => Resources.AssetPath("sounds");

    /// <summary>
    /// Maps each clip's "file" value, a path such as SoundTable.AssetFile returns, to its manifest
    /// entry. ToDictionary throws if two entries name the same file.
    /// </summary>
    private static Dictionary<string, JsonNode> Manifest()
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Sounds, "manifest.json")))!;
        return root["clips"]!.AsArray().ToDictionary(n => n!["file"]!.GetValue<string>(), n => n!);
    }

    public static TheoryData<string> Paths()
    {
        var d = new TheoryData<string>();
        foreach (var e in SoundTable.All) d.Add(e.Path);
        return d;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_clip_the_code_asks_for_has_an_up_to_date_file(string path)
    {
        var e = SoundTable.Find(path)!;
        var rel = SoundTable.AssetFile(e);
        var file = Resources.AssetPath(rel);
        Assert.True(File.Exists(file), $"{path}: no file {rel} (run tools/SoundGen)");
        Assert.True(Manifest().TryGetValue(rel, out var m), $"{rel} is not in the manifest (run tools/SoundGen)");
        // An entry with a text is a voice, otherwise its effect is used. Editing either in the
        // table makes this differ from the recorded recipe, so an old file fails although it
        // exists.
        var recipe = e.Text is not null ? "voice:" + e.Text : "effect:" + e.Effect;
        Assert.True(recipe == m["recipe"]!.GetValue<string>(), $"{rel} is stale: the table says {recipe} (run tools/SoundGen --only {e.Name})");
        // Catches a file changed after the manifest was written. The comparison is case-sensitive,
        // so the manifest must hold lower-case hex.
        Assert.Equal(m["sha256"]!.GetValue<string>(), Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))));

        // The path the code passes finds the file and it decodes.
        var clip = AudioClips.Load(path);
        Assert.NotNull(clip);
        // Voices must be at 16000 Hz and effects at 22050 Hz.
        Assert.Equal(e.IsVoice ? 16000 : 22050, clip!.Frequency);
        Assert.InRange(clip.Length, 0.04f, 40f);
    }

    [Theory]
    [InlineData(SoundTable.Engine)]
    [InlineData(SoundTable.BackgroundMusic)]
    [InlineData(SoundTable.Wiper)]
    [InlineData(SoundTable.XpFill)]
    [InlineData(SoundTable.Drowsy)]
    public void A_looping_clip_joins_its_end_to_its_start_without_a_click(string name)
    {
        var d = AudioClips.Load(SoundTable.ClipFolder + name)!.GetData();
        var steps = new float[d.Length - 1];
        for (int i = 1; i < d.Length; i++) steps[i - 1] = Math.Abs(d[i] - d[i - 1]);
        // Sorting ranks the sample-to-sample steps, so the clip sets its own limit. With 22050
        // samples there are 22049 steps and the limit is the one at index 21828; the jump from
        // last to first sample may not exceed it.
        Array.Sort(steps);
        float jump = Math.Abs(d[0] - d[^1]);
        Assert.True(jump <= steps[(int)(steps.Length * 0.99)], $"{name}: the loop jumps by {jump}");
    }

    [Fact]
    public void The_table_covers_the_voice_lines_cities_and_tutorial_and_has_no_duplicates()
    {
        var paths = SoundTable.All.Select(e => e.Path).ToList();
        Assert.Equal(paths.Count, paths.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(12, SoundTable.Cities.Length);
        foreach (var city in SoundTable.Cities)
            Assert.NotNull(SoundTable.Find(SoundTable.GameFolder + SoundTable.LogisticsCentrePrefix + city));
        foreach (var name in new[] { "违反交规", "您已超速", "收费站", "您已超时", "教学音效/jx_1", "教学音效/可在暂停界面选择适合", "教学音效/jx_11" })
            Assert.NotNull(SoundTable.Find(SoundTable.GameFolder + name));
        Assert.NotNull(SoundTable.Find(SoundTable.ClipFolder + "背景音乐"));
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding Trakora.sln and returns its assets
    /// path, or null when no parent has one.
    /// </summary>
    private static string? RepositoryAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trakora.sln"))) return Path.Combine(d.FullName, "assets");
        return null;
    }

    [Fact]
    public void The_sound_folder_holds_only_table_files_and_stays_small()
    {
        var expected = SoundTable.All.Select(SoundTable.AssetFile).Append("sounds/manifest.json").ToHashSet(StringComparer.Ordinal);
        // The repository's folder when the tests run inside it (the build output may keep files since removed).
        var root = RepositoryAssets() ?? Resources.AssetsRoot;
        var files = Directory.EnumerateFiles(Path.Combine(root, "sounds"), "*", SearchOption.AllDirectories).ToList();
        // Paths are made relative to the assets root with forward slashes, the form of the
        // expected set, so the comparison also works on Windows.
        var extra = files.Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Where(f => !expected.Contains(f)).ToList();
        Assert.Empty(extra);
        // The limit is 8 MiB, 8,388,608 bytes, over all files including the manifest.
        Assert.True(files.Sum(f => new FileInfo(f).Length) < 8L * 1024 * 1024);
    }
}
