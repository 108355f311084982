namespace Trakora.Engine.Audio;

/// <summary>One sound being played: a clip, its read position, loop flag and the gains of the two ears.</summary>
internal sealed class Voice
{
    public readonly AudioClip Clip;
    public readonly AudioSource? Owner;
    /// <summary>True for a one-shot started by PlayOneShot (several may overlap on one source).</summary>
    public readonly bool OneShot;
    /// <summary>Volume factor of a one-shot (PlayOneShot's volume scale).</summary>
    public readonly float Scale;
    public double Position;          // frames into the clip
    public bool Loop;
    public bool Paused;
    public bool Done;
    public float Pitch = 1f;
    public bool IgnoreListenerPause;
    // Gains set once a frame; the mixer ramps from the previous block's gains to avoid clicks.
    public float GainLeft, GainRight;
    public float LastLeft = -1, LastRight = -1;

    public Voice(AudioClip clip, AudioSource? owner, bool oneShot, float scale)
    {
        Clip = clip; Owner = owner; OneShot = oneShot; Scale = scale;
    }

    public float Time => (float)(Position / Clip.Frequency);
}

/// <summary>
/// The software mixer: sums every voice into an interleaved stereo float block at <see cref="OutputRate"/>,
/// resampling linearly. The same mixer feeds the sound device or, without one, the silent output, so what
/// plays, when it ends and how loud it is are the same in tests.
/// </summary>
internal sealed class AudioMixer
{
    public readonly int OutputRate;
    public readonly List<Voice> Voices = new();
    /// <summary>Global pause: paused voices keep their place (see <see cref="AudioListener.Pause"/>).</summary>
    public bool ListenerPaused;
    public float MasterVolume = 1f;

    public AudioMixer(int outputRate) { OutputRate = outputRate; }

    public Voice Add(Voice v) { Voices.Add(v); return v; }

    /// <summary>Removes the voices that have ended or been stopped.</summary>
    public void Sweep() => Voices.RemoveAll(v => v.Done);

    /// <summary>Mixes <paramref name="frames"/> stereo frames into <paramref name="output"/> (overwritten) and advances every voice.</summary>
    public void Render(Span<float> output, int frames)
    {
        output.Slice(0, frames * 2).Clear();
        foreach (var v in Voices)
        {
            if (v.Done || v.Paused || (ListenerPaused && !v.IgnoreListenerPause)) continue;
            MixVoice(v, output, frames);
        }
        float m = MasterVolume;
        if (m != 1f) for (int i = 0; i < frames * 2; i++) output[i] *= m;
    }

    private void MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip;
        var data = clip.Data;
        int n = clip.SampleCount, ch = clip.Channels;
        if (n == 0) { v.Done = true; return; }
        double step = (double)clip.Frequency / OutputRate * Math.Max(v.Pitch, 0.01f);
        float l0 = v.LastLeft < 0 ? v.GainLeft : v.LastLeft, r0 = v.LastRight < 0 ? v.GainRight : v.LastRight;
        float dl = (v.GainLeft - l0) / frames, dr = (v.GainRight - r0) / frames;
        double pos = v.Position;
        if (l0 == 0 && r0 == 0 && v.GainLeft == 0 && v.GainRight == 0)
        {
            // Silent (muted, or out of hearing): only the read position moves.
            pos += step * frames;
            if (pos >= n && !v.Loop) v.Done = true;
            v.Position = v.Loop ? pos % n : pos;
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            if (pos >= n)
            {
                if (!v.Loop) { v.Done = true; break; }
                pos %= n;
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : (v.Loop ? 0 : i0);
            float gl = l0 + dl * (i + 1), gr = r0 + dr * (i + 1);
            if (ch == 1)
            {
                float s = data[i0] + (data[i1] - data[i0]) * t;
                output[2 * i] += s * gl;
                output[2 * i + 1] += s * gr;
            }
            else
            {
                float sl = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * t;
                float sr = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * t;
                output[2 * i] += sl * gl;
                output[2 * i + 1] += sr * gr;
            }
            pos += step;
        }
        if (!v.Done && pos >= n && !v.Loop) v.Done = true;
        v.Position = v.Loop && n > 0 ? pos % n : pos;
        v.LastLeft = v.GainLeft; v.LastRight = v.GainRight;
    }
}
