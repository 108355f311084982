/*
 * Turns a recipe string into mono float samples. Make picks a builder by the part before the first
 * colon, and Normalise then scales the result to its final peak, so amplitudes inside a builder
 * are only relative to each other. Bell, Thump and NoiseBurst add layers that stop at the buffer's
 * end, while LoopNote and NoiseShaker wrap round to its start. Randomness comes from Noise with
 * seeds fixed in the code, so changing a seed or the number of draws changes the clip.
 */
namespace Trakora.Tools.SoundGen;

/// <summary>
/// Synthesised effects and the music loop. Deterministic: a fixed-seed generator of its own, no clock.
/// Loops (engine, wiper, heartbeat, XP ticks, music) are whole periods, written modulo their length, so
/// they join without a click.
/// </summary>
public static class Synth
{
    private const double TwoPi = Math.PI * 2;

    /// <summary>
    /// Parts after the first are arguments: "carhorn:400:500" sounds 400 and 500 Hz together, and
    /// "door" gives the closing sound for anything but "open". An unknown first part throws.
    /// </summary>
    public static float[] Make(string recipe, int rate)
    {
        var parts = recipe.Split(':');
        var s = parts[0] switch
        {
            "click" => Click(rate),
            "coins" => Coins(rate),
            "levelup" => LevelUp(rate),
            "xpfill" => XpFill(rate),
            "engine" => Engine(rate),
            "airhorn" => Horn(rate, 1.5, 233.1, 293.7, 0.06, 0.18),
            "carhorn" => Horn(rate, 0.6, double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
                              double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), 0.02, 0.08),
            "door" => parts[1] == "open" ? DoorOpen(rate) : DoorClose(rate),
            "wiper" => Wiper(rate),
            "heartbeat" => Heartbeat(rate),
            "shutter" => Shutter(rate),
            "music" => Music(rate),
            _ => throw new ArgumentException("unknown effect " + recipe),
        };
        // Sets the peak by the first part alone, so both door sounds share 0.8; music and wiper
        // are held lower.
        Normalise(s, parts[0] switch { "music" => 0.6f, "wiper" => 0.45f, _ => 0.8f });
        return s;
    }

    /// <summary>A small deterministic generator (xorshift32).</summary>
    private sealed class Noise
    {
        /// <summary>
        /// Must never be zero, as xorshift would then return zero for ever; the constructor turns
        /// seed 0 into 1.
        /// </summary>
        private uint _x;
        public Noise(uint seed) => _x = seed == 0 ? 1u : seed;
        /// <summary>
        /// Advances the state and maps it to the range -1 to 1.
        /// </summary>
        public float Next()
        {
            _x ^= _x << 13; _x ^= _x >> 17; _x ^= _x << 5;
            return (_x / (float)uint.MaxValue) * 2f - 1f;
        }
        /// <summary>
        /// Uses one draw for a whole number from 0 to n - 1. The factor just under 1 keeps the top
        /// draw from reaching n: for n = 5 it gives 4.99995, cut to 4.
        /// </summary>
        public int Below(int n) => (int)((Next() * 0.5f + 0.5f) * n * 0.99999f);
    }

    /// <summary>
    /// Scales so that the largest absolute sample equals peak: a maximum of 2.0 with peak 0.8 gives
    /// a factor of 0.4. A silent buffer is left alone, which avoids dividing by zero.
    /// </summary>
    private static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static float[] Buffer(int rate, double seconds) => new float[(int)Math.Round(rate * seconds)];

    /// <summary>Low-passed noise that is periodic over the buffer (the filter runs twice round it).</summary>
    private static float[] LoopNoise(int n, uint seed, double cutoff, int rate)
    {
        var src = new float[n];
        var g = new Noise(seed);
        for (int i = 0; i < n; i++) src[i] = g.Next();
        var outp = new float[n];
        // One-pole filter coefficient; 900 Hz at a rate of 22050 gives about 0.23.
        double a = 1 - Math.Exp(-TwoPi * cutoff / rate), y = 0;
        // The filter state y carries over from the first pass, so the second starts as if the loop
        // had already played, and its output replaces the first.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++) { y += a * (src[i] - y); outp[i] = (float)y; }
        return outp;
    }

    private static float[] Click(int rate)
    {
        var s = Buffer(rate, 0.05);
        var g = new Noise(7);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            // The tone fades with a 6 ms constant and the noise with 2 ms, so noise colours only
            // the onset. By the end of the 50 ms the tone is near 0.0002 of its start.
            s[i] = (float)(Math.Sin(TwoPi * 2000 * t) * Math.Exp(-t / 0.006) + 0.3 * g.Next() * Math.Exp(-t / 0.002));
        }
        return s;
    }

    /// <summary>
    /// Adds a struck note from start to the buffer's end. The overtone at 2.76 times the pitch is
    /// not a harmonic, which sounds metallic, and it dies faster than the base tone. The 2 ms rise
    /// avoids a click at the onset.
    /// </summary>
    private static void Bell(float[] s, int rate, double start, double freq, double decay, double amp)
    {
        int i0 = (int)(start * rate);
        for (int i = i0; i < s.Length; i++)
        {
            double t = (double)(i - i0) / rate;
            double env = Math.Exp(-t / decay) * Math.Min(1, t / 0.002);
            s[i] += (float)(amp * env * (Math.Sin(TwoPi * freq * t) + 0.35 * Math.Sin(TwoPi * freq * 2.76 * t) * Math.Exp(-t / (decay * 0.4))));
        }
    }

    /// <summary>
    /// The second, higher bell enters after 70 ms, when the first has fallen to about half.
    /// </summary>
    private static float[] Coins(int rate)
    {
        var s = Buffer(rate, 0.5);
        Bell(s, rate, 0.0, 1318.5, 0.10, 0.8);
        Bell(s, rate, 0.07, 1760.0, 0.14, 1.0);
        return s;
    }

    private static float[] LevelUp(int rate)
    {
        var s = Buffer(rate, 0.9);
        double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
        // Notes start 90 ms apart and overlap; the last gets a longer decay to ring out.
        for (int n = 0; n < notes.Length; n++) Bell(s, rate, n * 0.09, notes[n], n == notes.Length - 1 ? 0.3 : 0.12, 1.0);
        return s;
    }

    private static float[] XpFill(int rate)
    {
        var s = Buffer(rate, 0.5);
        // Eight ticks at 62.5 ms fill the 0.5 s exactly, so the spacing stays even when the clip
        // repeats. Each tick has all but died before the next.
        for (int k = 0; k < 8; k++) Bell(s, rate, k * 0.0625, 2637.0, 0.008, 1.0);
        return s;
    }

    private static float[] Engine(int rate)
    {
        const double f0 = 37.5;                // 750 rpm, six cylinders; 2 s hold 75 whole periods
        var s = Buffer(rate, 2.0);
        var noise = LoopNoise(s.Length, 11, 900, rate);
        var g = new Noise(3);
        var phase = new double[14];
        // Scattered phases keep the harmonics from peaking together in one sharp spike. Index 0 is
        // unused, since harmonics count from 1.
        for (int k = 1; k < phase.Length; k++) phase[k] = (g.Next() * 0.5 + 0.5) * TwoPi;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate, v = 0;
            for (int k = 1; k < phase.Length; k++) v += Math.Pow(k, -0.8) * Math.Sin(TwoPi * k * f0 * t + phase[k]);
            // The fourth power narrows each positive half wave to a pulse, so the noise swells
            // from 0.4 to 1.4 once per period.
            double firing = Math.Pow(Math.Max(0, Math.Sin(TwoPi * f0 * t)), 4);
            v += 2.5 * noise[i] * (0.4 + firing);
            v *= 1 + 0.08 * Math.Sin(TwoPi * (f0 / 6) * t);   // the six-cylinder rhythm
            s[i] = (float)v;
        }
        return s;
    }

    /// <summary>
    /// Sounds two pitches together. The envelope rises over attack and falls to zero over the last
    /// release seconds; the air horn fades from 1.32 s to 1.5 s.
    /// </summary>
    private static float[] Horn(int rate, double seconds, double f1, double f2, double attack, double release)
    {
        var s = Buffer(rate, seconds);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double env = Math.Min(1, t / attack) * Math.Min(1, (seconds - t) / release);
            double vib = 1 + 0.004 * Math.Sin(TwoPi * 5.5 * t);
            double v = 0;
            // At most nine harmonics, all below rate / 2.2 and so under half the sample rate,
            // where they would alias. At 22050 Hz the limit is about 10 kHz and drops harmonics
            // only for pitches above roughly 1114 Hz.
            foreach (var f in new[] { f1, f2 })
                for (int k = 1; k <= 9 && f * k < rate / 2.2; k++)
                    v += Math.Sin(TwoPi * f * k * vib * t) / k;   // a band-limited sawtooth
            s[i] = (float)(v * Math.Max(env, 0));
        }
        return s;
    }

    /// <summary>
    /// Adds fading noise: the low-passed part for a dull sound, or what the filter removes, when
    /// high is set, for a bright one.
    /// </summary>
    private static void NoiseBurst(float[] s, int rate, double start, double decay, double amp, uint seed, bool high)
    {
        var g = new Noise(seed);
        int i0 = (int)(start * rate);
        double lp = 0;
        for (int i = i0; i < s.Length; i++)
        {
            double t = (double)(i - i0) / rate;
            double env = Math.Exp(-t / decay);
            // Stops after about 9.2 decay times, for example 55 ms for a decay of 6 ms.
            if (env < 1e-4) break;
            double n = g.Next();
            // The coefficient is per sample, so the tone of the noise shifts with the sample rate.
            lp += 0.2 * (n - lp);
            s[i] += (float)(amp * env * (high ? n - lp : lp));
        }
    }

    private static void Thump(float[] s, int rate, double start, double freq, double decay, double amp)
    {
        int i0 = (int)(start * rate);
        for (int i = i0; i < s.Length; i++)
        {
            double t = (double)(i - i0) / rate;
            // The phase factor slides from 1 to 0.7 during one decay time and then holds, so a 70
            // Hz thump settles at 49 Hz.
            s[i] += (float)(amp * Math.Exp(-t / decay) * Math.Sin(TwoPi * freq * t * (1 - 0.3 * Math.Min(1, t / decay))));
        }
    }

    private static float[] DoorOpen(int rate)
    {
        var s = Buffer(rate, 0.7);
        NoiseBurst(s, rate, 0.0, 0.006, 0.9, 21, true);       // the latch
        NoiseBurst(s, rate, 0.02, 0.01, 0.6, 22, true);
        var creak = new Noise(23);
        double lp = 0;
        for (int i = (int)(0.08 * rate); i < s.Length; i++)
        {
            double t = (double)i / rate - 0.08;
            // Half a sine over 0.6 s: the creak swells and is back at zero by 0.68 s. Min holds it
            // there for the rest of the 0.7 s buffer instead of letting the sine go negative.
            double env = Math.Sin(Math.PI * Math.Min(1, t / 0.6));
            lp += 0.05 * (creak.Next() - lp);
            // Smoothed noise, pulsed by a sine of rising pitch, is added over what is left of the
            // latch.
            s[i] += (float)(0.5 * env * lp * (1 + Math.Sin(TwoPi * (300 + 250 * t) * t)));
        }
        return s;
    }

    private static float[] DoorClose(int rate)
    {
        var s = Buffer(rate, 0.5);
        // Thump and dull noise start together as the body of the slam.
        Thump(s, rate, 0.0, 70, 0.08, 1.0);
        NoiseBurst(s, rate, 0.0, 0.03, 0.5, 31, false);
        NoiseBurst(s, rate, 0.045, 0.005, 0.6, 32, true);     // the latch catches
        return s;
    }

    private static float[] Wiper(int rate)
    {
        var s = Buffer(rate, 1.2);
        var noise = LoopNoise(s.Length, 41, 1200, rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            // Zero at both ends of each 0.6 s stroke, so the 1.2 s loop joins in silence; the
            // length must stay a multiple of the stroke.
            double sweep = Math.Pow(Math.Sin(Math.PI * (t % 0.6) / 0.6), 2);   // two strokes a loop
            s[i] = (float)(noise[i] * sweep);
        }
        return s;
    }

    /// <summary>
    /// The second beat is lower and softer. It fades out long before 1.2 s, so Thump need not wrap;
    /// one pair per loop makes 50 beats a minute.
    /// </summary>
    private static float[] Heartbeat(int rate)
    {
        var s = Buffer(rate, 1.2);
        Thump(s, rate, 0.0, 55, 0.07, 1.0);
        Thump(s, rate, 0.24, 48, 0.06, 0.7);
        return s;
    }

    private static float[] Shutter(int rate)
    {
        var s = Buffer(rate, 0.3);
        // Separate seeds keep the bursts from being copies of one another.
        NoiseBurst(s, rate, 0.0, 0.004, 1.0, 51, true);
        NoiseBurst(s, rate, 0.012, 0.02, 0.3, 52, false);
        NoiseBurst(s, rate, 0.09, 0.005, 0.8, 53, true);
        return s;
    }

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 steps double it, so 57 is 220 Hz.
    /// </summary>
    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Adds a note to a looping buffer: samples past the end wrap to the start.</summary>
    private static void LoopNote(float[] s, int rate, double start, double length, double freq, double amp, double attack, double decay, double bright)
    {
        int i0 = (int)Math.Round(start * rate), n = (int)Math.Round(length * rate);
        for (int j = 0; j < n; j++)
        {
            double t = (double)j / rate;
            // Attack, decay and a closing 50 ms fade multiply, so a note reaches zero at its end
            // even when its decay is long.
            double env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / 0.05);
            // A bright of 0 leaves a pure sine; higher values add the second and third harmonics.
            double v = Math.Sin(TwoPi * freq * t) + bright * Math.Sin(TwoPi * 2 * freq * t) + bright * 0.5 * Math.Sin(TwoPi * 3 * freq * t);
            s[(i0 + j) % s.Length] += (float)(amp * env * v);
        }
    }

    /// <summary>A calm 32-second loop: 120 beats a minute, C - Am - F - G, pad, bass, pentatonic melody, shaker.</summary>
    private static float[] Music(int rate)
    {
        const double beat = 0.5, bar = 2.0;
        var s = Buffer(rate, 32.0);
        // Each row starts with the chord's root, which the bass below takes as chord[0].
        int[][] chords = { new[] { 48, 52, 55 }, new[] { 45, 48, 52 }, new[] { 41, 45, 48 }, new[] { 43, 47, 50 } };
        int[] scale = { 72, 74, 76, 79, 81, 84 };
        var g = new Noise(2024);
        // Index into scale, kept from bar to bar so that the melody wanders on instead of starting
        // afresh.
        int step = 2;
        // Sixteen bars of 2 s fill the 32 s buffer; change the two together.
        for (int b = 0; b < 16; b++)
        {
            var chord = chords[b % 4];
            double t0 = b * bar;
            foreach (var note in chord)
            {
                LoopNote(s, rate, t0, bar, Midi(note + 12), 0.10, 0.25, 3.0, 0.15);
                // A copy 0.3% sharp beats slowly against the first, about 0.8 times a second at
                // middle C.
                LoopNote(s, rate, t0, bar, Midi(note + 12) * 1.003, 0.06, 0.25, 3.0, 0.0);
            }
            // Bass an octave below the root, on the first and third beats.
            LoopNote(s, rate, t0, beat * 1.8, Midi(chord[0] - 12), 0.35, 0.01, 0.35, 0.3);
            LoopNote(s, rate, t0 + 2 * beat, beat * 1.8, Midi(chord[0] - 12), 0.30, 0.01, 0.35, 0.3);
            bool melodyBar = b >= 4;                    // the melody enters after four bars of chords
            for (int e = 0; e < 8; e++)
            {
                double te = t0 + e * beat / 2;
                // Notes on the beat pass the first test and those between pass one time in three;
                // then one in five is dropped, leaving about 4 in 15 off the beat. Draws happen
                // only when reached, so reordering the tests changes the whole tune.
                if (melodyBar && (e % 2 == 0 || g.Below(3) == 0) && g.Below(5) != 0)
                {
                    // Moves at most two scale steps either way and stays at the ends of the scale.
                    step = Math.Clamp(step + g.Below(5) - 2, 0, scale.Length - 1);
                    LoopNote(s, rate, te, beat * 0.9, Midi(scale[step]), 0.16, 0.01, 0.25, 0.25);
                }
                // The seed runs from 1 to 128, different for each eighth, and the off-beats are
                // louder.
                NoiseShaker(s, rate, te, e % 2 == 1 ? 0.05 : 0.025, (uint)(b * 8 + e + 1));
            }
        }
        return s;
    }

    private static void NoiseShaker(float[] s, int rate, double start, double amp, uint seed)
    {
        // The product wraps at 32 bits; as the multiplier is odd, different seeds stay different.
        var g = new Noise(seed * 2654435761u);
        int i0 = (int)Math.Round(start * rate), n = (int)(0.04 * rate);
        double prev = 0;
        for (int j = 0; j < n; j++)
        {
            double t = (double)j / rate, x = g.Next();
            // The difference between neighbouring samples removes the lows and leaves a hiss.
            double hp = x - prev; prev = x;
            s[(i0 + j) % s.Length] += (float)(amp * Math.Exp(-t / 0.012) * hp);
        }
    }
}
