using Raylib_cs;

namespace Trakora.Engine.Audio;

/// <summary>A sound now playing (a snapshot for diagnostics and tests).</summary>
/// <param name="GainLeft">Gain of the left ear after volume, distance and pan (last frame's value).</param>
public readonly record struct PlayingSound(AudioClip Clip, AudioSource? Source, bool OneShot, bool Loop, float Time, float GainLeft, float GainRight, bool Paused);

/// <summary>
/// The engine's audio: one software mixer driven once a frame after LateUpdate. With a sound device
/// (<see cref="OpenDevice"/>, called by the window host) the mixed blocks go to a raylib audio stream; without
/// one (headless runs, CI, tests, a machine with no sound card) a silent output consumes them in real time, so
/// sounds start, end and loop exactly as they would be heard.
/// </summary>
public static class AudioSystem
{
    public const int OutputRate = 44100;
    /// <summary>Frames in one block handed to the device (two blocks are queued: about 93 ms).</summary>
    public const int BlockFrames = 2048;

    internal static readonly AudioMixer Mixer = new(OutputRate);
    private static IAudioOutput _output = new SilentOutput();
    private static readonly FrameHook Hook = new();

    /// <summary>True while a sound device plays the mix; false with the silent output.</summary>
    public static bool HasDevice => _output is DeviceOutput;
    public static string OutputName => _output.Name;

    internal static void EnsureRegistered() => EngineLoop.AddSystem(Hook);

    /// <summary>
    /// Opens the sound device. Returns false, keeping the silent output, when there is none or when the
    /// environment variable TRAKORA_AUDIO is "silent".
    /// </summary>
    /// <summary>
    /// On Linux: true when the kernel lists no sound card and no sound server socket exists, so opening the
    /// device could only fail (and the sound library would print a page of errors trying).
    /// </summary>
    internal static bool NoSoundHardware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : "";
            bool noCard = cards.Length == 0 || cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
            if (!noCard) return false;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return false;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public static bool OpenDevice()
    {
        EnsureRegistered();
        if (HasDevice) return true;
        if (string.Equals(Environment.GetEnvironmentVariable("TRAKORA_AUDIO"), "silent", StringComparison.OrdinalIgnoreCase))
        {
            Log.Info("Audio: silent output (TRAKORA_AUDIO=silent)");
            return false;
        }
        if (NoSoundHardware())
        {
            Log.Info("Audio: no sound card or sound server; sounds play silently");
            return false;
        }
        var device = DeviceOutput.TryOpen();
        if (device is null)
        {
            Log.Info("Audio: no sound device; sounds play silently");
            return false;
        }
        _output = device;
        Log.Info("Audio: sound device open");
        return true;
    }

    /// <summary>Closes the sound device; playback goes on through the silent output.</summary>
    public static void CloseDevice()
    {
        if (_output is DeviceOutput d) d.Dispose();
        _output = new SilentOutput();
    }

    /// <summary>The sounds now playing or paused, in start order.</summary>
    public static IReadOnlyList<PlayingSound> Playing
        => Mixer.Voices.Where(v => !v.Done)
            .Select(v => new PlayingSound(v.Clip, v.Owner, v.OneShot, v.Loop, v.Time, v.GainLeft, v.GainRight, v.Paused)).ToList();

    /// <summary>Mixes a block directly (tests that check the signal): overwrites <paramref name="output"/> with stereo frames.</summary>
    internal static void RenderForTest(float[] output, int frames)
    {
        UpdateGains();
        Mixer.Render(output, frames);
        Mixer.Sweep();
    }

    internal static Voice Start(AudioClip clip, AudioSource owner, bool oneShot, float scale)
    {
        EnsureRegistered();
        var v = Mixer.Add(new Voice(clip, owner, oneShot, scale));
        Spatial.Apply(v);
        v.LastLeft = v.GainLeft; v.LastRight = v.GainRight;
        return v;
    }

    private static void UpdateGains()
    {
        Mixer.ListenerPaused = AudioListener.Pause;
        Mixer.MasterVolume = AudioListener.Volume;
        foreach (var v in Mixer.Voices)
        {
            if (v.Done) continue;
            if (v.Owner is null || v.Owner.Destroyed) { v.Done = true; continue; }
            Spatial.Apply(v);
        }
    }

    private sealed class FrameHook : IFrameSystem
    {
        public int Order => 100;
        public void LateFrame()
        {
            UpdateGains();
            _output.Pump(Mixer, Time.UnscaledDeltaTime);
            Mixer.Sweep();
        }
        public void Reset()
        {
            Mixer.Voices.Clear();
            AudioListener.ResetStatics();
        }
    }

    private interface IAudioOutput
    {
        string Name { get; }
        void Pump(AudioMixer mixer, float seconds);
    }

    /// <summary>Consumes the mix in real time and drops it.</summary>
    private sealed class SilentOutput : IAudioOutput
    {
        private readonly float[] _scratch = new float[BlockFrames * 2];
        private double _owed;
        public string Name => "silent";
        public void Pump(AudioMixer mixer, float seconds)
        {
            _owed += Math.Max(seconds, 0) * mixer.OutputRate;
            int frames = (int)_owed;
            _owed -= frames;
            while (frames > 0)
            {
                int n = Math.Min(frames, BlockFrames);
                mixer.Render(_scratch, n);
                frames -= n;
            }
        }
    }

    /// <summary>A raylib audio stream (32-bit float stereo) fed from the main thread, two blocks ahead.</summary>
    private sealed class DeviceOutput : IAudioOutput, IDisposable
    {
        private readonly AudioStream _stream;
        private readonly float[] _block = new float[BlockFrames * 2];
        public string Name => "device";

        private DeviceOutput(AudioStream stream) { _stream = stream; }

        public static DeviceOutput? TryOpen()
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream)) { Raylib.CloseAudioDevice(); return null; }
            Raylib.PlayAudioStream(stream);
            return new DeviceOutput(stream);
        }

        public unsafe void Pump(AudioMixer mixer, float seconds)
        {
            for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
            {
                mixer.Render(_block, BlockFrames);
                fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockFrames);
            }
        }

        public void Dispose()
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
    }
}

/// <summary>Volume, distance attenuation and pan of a voice, computed by hand from its source and the listener.</summary>
internal static class Spatial
{
    /// <summary>How far a 3D sound pans: 1 would silence the far ear; 0.75 leaves it a quarter.</summary>
    public const float PanDepth = 0.75f;

    public static void Apply(Voice v)
    {
        var s = v.Owner!;
        v.Loop = !v.OneShot && s.loop;
        v.Pitch = s.pitch;
        v.IgnoreListenerPause = s.ignoreListenerPause;
        if (s.mute) { v.GainLeft = v.GainRight = 0; return; }
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        float attenuation = 1f, pan3d = 0f;
        var listener = AudioListener.Current;
        if (blend > 0 && listener is not null)
        {
            var offset = s.Transform.Position - listener.Transform.Position;
            float d = offset.Length();
            attenuation = Attenuation(d, s.minDistance, s.maxDistance, s.rolloffMode);
            if (d > 1e-4f) pan3d = System.Numerics.Vector3.Dot(offset / d, listener.Transform.Right) * PanDepth;
        }
        float gain = Math.Max(s.volume, 0f) * v.Scale * (1f - blend + blend * attenuation);
        float pan = Math.Clamp(s.panStereo * (1f - blend) + pan3d * blend, -1f, 1f);
        v.GainLeft = gain * (pan > 0 ? 1f - pan : 1f);
        v.GainRight = gain * (pan < 0 ? 1f + pan : 1f);
    }

    /// <summary>
    /// Logarithmic: full volume up to the minimum distance, then min / distance, held at its value at the
    /// maximum distance. Linear: from full at the minimum distance to silence at the maximum.
    /// </summary>
    public static float Attenuation(float distance, float min, float max, AudioRolloffMode mode)
    {
        min = Math.Max(min, 0.0001f);
        max = Math.Max(max, min);
        if (mode == AudioRolloffMode.Linear)
            return max <= min ? (distance <= min ? 1f : 0f) : 1f - Math.Clamp((distance - min) / (max - min), 0f, 1f);
        return min / Math.Clamp(distance, min, max);
    }
}
