/*
 * Tests AudioClip decoding from WAV and Ogg bytes and the AudioClips lookup by path. Each test
 * gets its own temporary assets folder: the constructor points the static Resources.AssetsRoot at
 * it and Dispose puts the old root back. The clip cache is static too, so it is emptied on both
 * switches; otherwise a clip loaded under one root could answer for another. Wav builds the small
 * input files in memory.
 */
using Trakora.Engine.Audio;

namespace Trakora.Engine.Tests.Audio;

/// <summary>Decoding and finding sound files: no window or sound device involved.</summary>
[Collection("Engine")]
public sealed class AudioClipTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trakora-audio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test replaced it.
    /// </summary>
    private readonly string _oldRoot = Resources.AssetsRoot;

    public AudioClipTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sounds", "game", "物流中心"));
        Resources.AssetsRoot = _root;
        AudioClips.ClearCache();
    }

    public void Dispose()
    {
        Resources.AssetsRoot = _oldRoot;
        AudioClips.ClearCache();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Builds a 16-bit PCM file with a 44-byte header; the RIFF size of 36 + data leaves out the
    /// first 8 bytes. The left or only channel holds 16384 and the right -8192, which decode to
    /// 16384 / 32768 = 0.5 and -0.25.
    /// </summary>
    private static byte[] Wav(int frames, int rate, short channels)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = frames * channels * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(channels); w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        for (int i = 0; i < frames * channels; i++) w.Write((short)(i % channels == 0 ? 16384 : -8192));
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(16000, 1, 8000)]
    [InlineData(22050, 2, 22050)]
    [InlineData(44100, 1, 1)]
    public void A_wav_file_decodes_to_its_frames_and_channels(int rate, short channels, int frames)
    {
        var clip = AudioClip.Decode("x", Wav(frames, rate, channels), ".wav")!;
        Assert.Equal((rate, (int)channels, frames), (clip.Frequency, clip.Channels, clip.SampleCount));
        Assert.Equal(frames / (float)rate, clip.Length, 5);
        var data = clip.GetData();
        Assert.Equal(0.5f, data[0], 3);
        if (channels == 2) Assert.Equal(-0.25f, data[1], 3);
    }

    [Fact]
    public void An_ogg_voice_line_of_the_game_decodes_without_a_device()
    {
        string? repo = null;
        // Climbs from the test binaries to the folder holding the solution file, since the voice
        // line is read from the repository's assets.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null && repo is null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trakora.sln"))) repo = d.FullName;
        Assert.NotNull(repo);
        var clip = AudioClip.Decode("engine", File.ReadAllBytes(Path.Combine(repo!, "assets", "sounds", "clips", "发动机.ogg")), ".ogg")!;
        Assert.Equal((22050, 1, 44100), (clip.Frequency, clip.Channels, clip.SampleCount));   // the 2-second engine loop
        Assert.Contains(clip.GetData(), v => Math.Abs(v) > 0.1f);
    }

    /// <summary>
    /// The second input is 48 bytes, longer than a WAV header, so it can't be turned away for being
    /// short alone.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48 })]
    public void Bytes_that_are_no_sound_give_no_clip(byte[] bytes)
    {
        Assert.Null(AudioClip.Decode("bad", bytes, ".wav"));
        Assert.Null(AudioClip.Decode("bad", bytes, ".ogg"));
    }

    /// <summary>
    /// The folders on disk are lower case, so the first and third spellings need a case-blind
    /// search. A path with ".." is refused even when it would lead back inside the assets.
    /// </summary>
    [Theory]
    [InlineData("Sounds/Game/物流中心/北京", true)]
    [InlineData("sounds/game/物流中心/北京.wav", true)]
    [InlineData("SOUNDS\\GAME\\物流中心\\北京", true)]
    [InlineData("Sounds/Game/物流中心/上海", false)]
    [InlineData("Sounds/Game/../game/物流中心/北京", false)]
    [InlineData("../outside", false)]
    [InlineData("", false)]
    public void Clips_are_found_by_path_regardless_of_case_and_never_outside_the_assets(string path, bool found)
    {
        File.WriteAllBytes(Path.Combine(_root, "sounds", "game", "物流中心", "北京.wav"), Wav(100, 16000, 1));
        // This file sits right beside the root, where "../outside" would lead, so a null result
        // comes from the path rule and not from a missing file.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "outside.wav"), Wav(100, 16000, 1));
        var clip = AudioClips.Load(path);
        Assert.Equal(found, clip is not null);
        if (found) Assert.Same(clip, AudioClips.Load("Sounds/Game/物流中心/北京"));   // decoded once
    }

    [Fact]
    public void A_registered_clip_answers_its_path()
    {
        var clip = AudioClip.Create("made", new float[10], 1, 1000);
        AudioClips.Register("Sounds/Made", clip);
        // Slashes at either end don't matter to the lookup. Registrations are static, so the
        // finally block removes this one even when the assertion fails.
        try { Assert.Same(clip, AudioClips.Load("/Sounds/Made/")); }
        finally { AudioClips.Unregister("Sounds/Made"); }
        Assert.Null(AudioClips.Load("Sounds/Made"));
    }

    /// <summary>
    /// Six samples divide evenly by three, so the first case fails on the channel count and not on
    /// a partial frame. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(3, 1000)]
    [InlineData(0, 1000)]
    [InlineData(1, 0)]
    public void Create_rejects_impossible_clips(int channels, int rate)
        => Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("x", new float[6], channels, rate));
}
