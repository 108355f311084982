using Raylib_cs;

namespace Trakora.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples (-1..1), one or two channels, at its own sample rate.
/// Clips are shared, never changed after creation, and need no sound device.
/// </summary>
public sealed class AudioClip
{
    internal readonly float[] Data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        Data = data;
        Channels = channels;
        Frequency = frequency;
        SampleCount = data.Length / channels;
    }

    public string Name { get; }
    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }
    /// <summary>Frames (samples per channel).</summary>
    public int SampleCount { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frequency <= 0 ? 0 : SampleCount / (float)Frequency;

    /// <summary>A clip of the given interleaved samples (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        return new AudioClip(name ?? "", interleaved.ToArray(), channels, frequency);
    }

    /// <summary>A copy of the interleaved samples.</summary>
    public float[] GetData() => (float[])Data.Clone();

    /// <summary>
    /// Decodes WAV or OGG Vorbis bytes (<paramref name="fileType"/> ".wav" or ".ogg"). Returns null when the
    /// bytes cannot be decoded. Decoding runs on the CPU: no window or sound device is needed.
    /// </summary>
    public static unsafe AudioClip? Decode(string name, byte[] bytes, string fileType)
    {
        if (bytes.Length == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(fileType.ToLowerInvariant(), bytes);
        try
        {
            // Raylib-cs calls the frame count SampleCount.
            int frames = (int)wave.SampleCount, channels = (int)wave.Channels, rate = (int)wave.SampleRate;
            if (wave.Data == null || frames <= 0 || rate <= 0 || channels is < 1 or > 8) return null;
            float* samples = Raylib.LoadWaveSamples(wave);
            if (samples == null) return null;
            try
            {
                var src = new ReadOnlySpan<float>(samples, frames * channels);
                if (channels <= 2) return new AudioClip(name, src.ToArray(), channels, rate);
                // More than two channels: the first two are kept.
                var data = new float[frames * 2];
                for (int i = 0; i < frames; i++) { data[2 * i] = src[i * channels]; data[2 * i + 1] = src[i * channels + 1]; }
                return new AudioClip(name, data, 2, rate);
            }
            finally { Raylib.UnloadWaveSamples(samples); }
        }
        finally { if (wave.Data != null) Raylib.UnloadWave(wave); }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}

/// <summary>
/// Sound clips by path under the assets folder ("Sounds/Game/收费站"): the extension is optional (.ogg, then
/// .wav), and folder and file names match regardless of case. Decoded clips are kept by file, so a clip asked
/// for again is not decoded again.
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, AudioClip?> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Registered = new(StringComparer.Ordinal);
    private static readonly string[] Extensions = { ".ogg", ".wav" };

    private static string Key(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Makes <paramref name="clip"/> the answer for <paramref name="path"/> (clips made in code, tests).</summary>
    public static void Register(string path, AudioClip clip) => Registered[Key(path)] = clip;
    public static void Unregister(string path) => Registered.Remove(Key(path));

    /// <summary>Forgets decoded clips (files changed, or another assets folder).</summary>
    public static void ClearCache() => Cache.Clear();

    /// <summary>The clip at <paramref name="path"/>, or null when there is no such file or it cannot be decoded.</summary>
    public static AudioClip? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var key = Key(path);
        if (Registered.TryGetValue(key, out var r)) return r;
        var file = FindFile(key);
        if (file is null) return null;
        if (Cache.TryGetValue(file, out var cached)) return cached;
        AudioClip? clip = null;
        try
        {
            clip = AudioClip.Decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), Path.GetExtension(file));
            if (clip is null) Log.Warning($"Sound file cannot be decoded: {key}");
        }
        catch (IOException e) { Log.Warning($"Sound file cannot be read: {key}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"Sound file cannot be read: {key}: {e.Message}"); }
        Cache[file] = clip;
        return clip;
    }

    /// <summary>The file under the assets folder for a clip path, or null. The path cannot leave the assets folder.</summary>
    public static string? FindFile(string path)
    {
        var key = Key(path);
        var parts = key.Split('/');
        if (parts.Any(p => p is "" or "." or "..")) return null;
        string root;
        try { root = Path.GetFullPath(Resources.AssetsRoot); } catch (ArgumentException) { return null; }
        var dir = root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            dir = MatchEntry(dir, parts[i], directory: true);
            if (dir is null) return null;
        }
        var last = parts[^1];
        if (Path.HasExtension(last) && Extensions.Contains(Path.GetExtension(last).ToLowerInvariant()))
            return MatchEntry(dir, last, directory: false);
        foreach (var ext in Extensions)
            if (MatchEntry(dir, last + ext, directory: false) is { } f) return f;
        return null;
    }

    private static string? MatchEntry(string dir, string name, bool directory)
    {
        var exact = Path.Combine(dir, name);
        if (directory ? Directory.Exists(exact) : File.Exists(exact)) return exact;
        if (!Directory.Exists(dir)) return null;
        var entries = directory ? Directory.EnumerateDirectories(dir) : Directory.EnumerateFiles(dir);
        foreach (var e in entries)
            if (string.Equals(Path.GetFileName(e), name, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }
}
