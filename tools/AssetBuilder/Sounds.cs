/*
 * Computes the game's sound clips from formulas and returns them as WAV bytes keyed by output
 * path. The voices Bell, Soft, Sweep and Noise add samples into a float buffer, so notes may
 * overlap; the effect methods allocate a buffer and place voices at times in seconds. Build
 * gathers the effects and the music, and Wav sets the level and encodes each clip. Random parts
 * draw from an Rng with a fixed seed, so these effects come out the same on every run.
 */
namespace AssetBuilder;

/// <summary>Synthesises every sound clip of the game as 44.1 kHz 16-bit mono WAV.</summary>
public static class Sounds
{
    public const int Rate = 44100;

    /// <summary>
    /// Decides which clips are written and in what order. Each key needs an entry in the table in
    /// Build, or the lookup there throws; a table entry missing here is rendered but not written.
    /// </summary>
    public static readonly string[] ClipKeys =
    {
        "ConvenienceStore_BGM", "Coin_SFX", "NpcSelect_SFX", "MenuSelect_SFX", "OpenNpc_SFX", "GachaResult_SFX",
        "LevelUp_SFX", "Success_SFX", "BoxOpen_SFX", "RewardCreate_SFX", "RewardDestroy_SFX", "BoostStart_SFX",
        "CounterBoostStart_SFX", "KeyboardTyping_SFX", "UpgradeNpc_SFX", "CombineSuccess_SFX", "GroupCustomer_SFX",
    };

    public static Dictionary<string, byte[]> Build()
    {
        var clips = new Dictionary<string, float[]>
        {
            ["ConvenienceStore_BGM"] = Music.Render(),
            ["Coin_SFX"] = Coin(),
            ["NpcSelect_SFX"] = Pop(420, 900, 0.14, 0.5),
            ["MenuSelect_SFX"] = Click(),
            ["OpenNpc_SFX"] = Arpeggio(new[] { 72, 76, 79, 84 }, 0.07, 0.45, 0.45),
            ["GachaResult_SFX"] = Sparkle(10, 0.9, 3),
            ["LevelUp_SFX"] = Fanfare(),
            ["Success_SFX"] = TaDa(),
            ["BoxOpen_SFX"] = BoxOpen(),
            ["RewardCreate_SFX"] = Pop(500, 1300, 0.12, 0.4),
            ["RewardDestroy_SFX"] = Ting(1760, 0.25, 0.4),
            ["BoostStart_SFX"] = Rise(),
            ["CounterBoostStart_SFX"] = Arpeggio(new[] { 79, 84, 88 }, 0.09, 0.25, 0.45, square: true),
            ["KeyboardTyping_SFX"] = Typing(),
            ["UpgradeNpc_SFX"] = Mix(Arpeggio(new[] { 72, 79, 84, 88, 91 }, 0.05, 0.35, 0.42), Sparkle(5, 0.6, 11), 0.5f),
            ["CombineSuccess_SFX"] = CombineSuccess(),
            ["GroupCustomer_SFX"] = GroupCustomer(),
        };
        var result = new Dictionary<string, byte[]>();
        foreach (var key in ClipKeys)
        {
            // Music gets a lower peak and no fade at its end, so a looped track has no dip at the
            // seam.
            bool music = key.EndsWith("_BGM", StringComparison.Ordinal);
            result[$"sounds/{key}.wav"] = Wav(clips[key], music ? 0.42f : 0.5f, fadeEnd: !music);
        }
        return result;
    }

    // ---- voices -------------------------------------------------------------------------------------

    public static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// The length is cut to whole samples: 0.5 seconds gives 22050. Voices stop at the end of the
    /// buffer, so it also limits how long a tail can ring.
    /// </summary>
    private static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Bell-like tone: sine with a soft octave, quick attack, exponential decay.</summary>
    public static void Bell(float[] buf, double start, double freq, double dur, double amp, double decay = 6, double octave = 0.3)
    {
        // The tone runs 0.3 seconds past dur, where an extra decay takes it down by a further
        // factor of e to the -9, so it dies away without a click.
        int s0 = (int)(start * Rate), n = (int)((dur + 0.3) * Rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            // A start before time 0 drops the samples that fall outside the buffer and keeps the
            // rest.
            if (s0 + i < 0) continue;
            double t = i / (double)Rate;
            double env = Math.Min(1, t / 0.004) * Math.Exp(-decay * t) * (t > dur ? Math.Exp(-(t - dur) * 30) : 1);
            double v = Math.Sin(2 * Math.PI * freq * t) + octave * Math.Sin(4 * Math.PI * freq * t) + 0.08 * Math.Sin(6 * Math.PI * freq * t);
            buf[s0 + i] += (float)(amp * env * v);
        }
    }

    /// <summary>Soft square (a few odd harmonics) for fanfares.</summary>
    private static void Soft(float[] buf, double start, double freq, double dur, double amp)
    {
        int s0 = (int)(start * Rate), n = (int)((dur + 0.12) * Rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            // The level sinks from 1 to 0.7 over the note, and the release starts from that same
            // 0.7, so there is no step at dur.
            double env = Math.Min(1, t / 0.01) * (t < dur ? 1 - 0.3 * t / dur : 0.7 * Math.Exp(-(t - dur) * 25));
            double ph = 2 * Math.PI * freq * t;
            double v = Math.Sin(ph) + Math.Sin(3 * ph) / 5 + Math.Sin(5 * ph) / 12;
            buf[s0 + i] += (float)(amp * env * v);
        }
    }

    private static void Sweep(float[] buf, double start, double f0, double f1, double dur, double amp)
    {
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / (double)n;
            // The pitch glides by equal ratios, not equal steps: from 420 to 900 Hz the halfway
            // pitch is about 615, not 660. Both frequencies must be above zero.
            double f = f0 * Math.Pow(f1 / f0, t);
            // Phase is summed sample by sample because the frequency changes; computing it as
            // frequency times time would bend the pitch wrongly.
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Min(1, i / (0.005 * Rate)) * Math.Pow(1 - t, 1.5);
            buf[s0 + i] += (float)(amp * env * Math.Sin(phase));
        }
    }

    private static void Noise(float[] buf, double start, double dur, double amp, double decay, Rng rng, double bright = 0.6)
    {
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double prev = 0, lp = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double w = rng.Next() * 2 - 1;
            // A simple low-pass filter. The next line mixes its output with its sample-to-sample
            // change: bright near 1 gives a hiss, near 0 a dull rumble.
            lp += (w - lp) * 0.35;
            double v = bright * (lp - prev) * 2 + (1 - bright) * lp;
            prev = lp;
            buf[s0 + i] += (float)(amp * v * Math.Exp(-decay * t) * Math.Min(1, t / 0.002));
        }
    }

    // ---- effects ------------------------------------------------------------------------------------

    private static float[] Coin()
    {
        var b = Buffer(0.5);
        Bell(b, 0, Freq(83), 0.07, 0.35, 8, 0.2);
        Bell(b, 0.07, Freq(88), 0.4, 0.4, 7, 0.25);
        return b;
    }

    private static float[] Pop(double f0, double f1, double dur, double amp)
    {
        var b = Buffer(dur + 0.05);
        Sweep(b, 0, f0, f1, dur, amp);
        return b;
    }

    private static float[] Click()
    {
        var b = Buffer(0.09);
        Bell(b, 0, 1320, 0.03, 0.3, 60, 0.1);
        Noise(b, 0, 0.02, 0.12, 200, new Rng(3));
        return b;
    }

    private static float[] Ting(double f, double dur, double amp)
    {
        var b = Buffer(dur + 0.1);
        Bell(b, 0, f, dur, amp, 12, 0.15);
        return b;
    }

    private static float[] Arpeggio(int[] notes, double step, double tail, double amp, bool square = false)
    {
        // Room for all steps, the last note's tail and 0.1 spare: four notes at 0.07 with a tail
        // of 0.45 make 0.83 seconds.
        var b = Buffer(step * notes.Length + tail + 0.1);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // Square notes last 0.9 of a step and stay mostly separate; bell notes last 1.6 steps
            // and run into each other. The last note uses the full tail in both cases.
            if (square) Soft(b, i * step, Freq(notes[i]), last ? tail : step * 0.9, amp * 0.45);
            else Bell(b, i * step, Freq(notes[i]), last ? tail : step * 1.6, amp * 0.7, last ? 5 : 9);
        }
        return b;
    }

    private static float[] Sparkle(int count, double dur, int seed)
    {
        var b = Buffer(dur + 0.3);
        var rng = new Rng(seed);
        int[] scale = { 84, 86, 88, 91, 93, 96, 98, 100 };
        for (int i = 0; i < count; i++)
        {
            // Notes are spread evenly over dur and each is pushed late by up to 0.03 seconds. The
            // timing is drawn before the pitch, so swapping these lines changes the sound for a
            // given seed.
            double t = dur * i / count + rng.Next() * 0.03;
            Bell(b, t, Freq(scale[(int)(rng.Next() * scale.Length)]), 0.18, 0.16, 10, 0.1);
        }
        return b;
    }

    private static float[] Fanfare()
    {
        var b = Buffer(1.2);
        int[] n = { 67, 72, 76 };
        for (int i = 0; i < 3; i++) Soft(b, i * 0.1, Freq(n[i]), 0.09, 0.16);
        // The three short pickup notes start at 0, 0.1 and 0.2, so this chord at 0.3 lands on the
        // next beat.
        foreach (var m in new[] { 72, 76, 79, 84 }) Soft(b, 0.3, Freq(m), 0.55, 0.1);
        Bell(b, 0.3, Freq(96), 0.5, 0.08, 5);
        return b;
    }

    private static float[] TaDa()
    {
        var b = Buffer(0.9);
        foreach (var m in new[] { 72, 76 }) Bell(b, 0, Freq(m), 0.12, 0.22, 8);
        foreach (var m in new[] { 79, 84, 88 }) Bell(b, 0.14, Freq(m), 0.6, 0.2, 4.5);
        return b;
    }

    private static float[] BoxOpen()
    {
        var b = Buffer(0.7);
        var rng = new Rng(5);
        // Whoosh: noise that swells, then a pop.
        int n = (int)(0.35 * Rate);
        double lp = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)n;
            // The filter opens as t grows, from 0.05 to 0.35, so the whoosh gets brighter, while
            // the half sine brings its volume from zero up and back to zero.
            lp += ((rng.Next() * 2 - 1) - lp) * (0.05 + 0.3 * t);
            b[i] += (float)(0.5 * lp * Math.Sin(Math.PI * t));
        }
        // Starts just before the whoosh ends at 0.35, so there is no gap between them.
        Sweep(b, 0.33, 300, 1100, 0.12, 0.45);
        Bell(b, 0.4, Freq(91), 0.25, 0.12, 8);
        return b;
    }

    private static float[] Rise()
    {
        var b = Buffer(0.8);
        int n = (int)(0.7 * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)n;
            // Rises two octaves, from 330 to 1320 Hz.
            double f = 330 * Math.Pow(4, t);
            phase += 2 * Math.PI * f / Rate;
            // t is a fraction of the sound, and the factor 0.7 turns it into seconds, giving a
            // tremolo of 14 beats per second.
            double trem = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 14 * t * 0.7);
            double env = Math.Min(1, t * 20) * (t > 0.85 ? (1 - t) / 0.15 : 1);
            b[i] += (float)(0.3 * env * trem * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)));
        }
        Bell(b, 0.6, Freq(96), 0.15, 0.1, 10);
        return b;
    }

    private static float[] Typing()
    {
        var b = Buffer(1.2);
        var rng = new Rng(9);
        double t = 0.01;
        while (t < 1.1)
        {
            // Noise, click pitch and pause all draw from the same rng, so changing the length of
            // one keystroke alters the ones after it.
            Noise(b, t, 0.03, 0.35, 140, rng, 0.8);
            Bell(b, t, 1800 + rng.Next() * 500, 0.01, 0.05, 150, 0);
            // Keystrokes come 0.07 to 0.15 seconds apart. The loop stops at 1.1, which leaves room
            // for the last one in the buffer.
            t += 0.07 + rng.Next() * 0.08;
        }
        return b;
    }

    private static float[] CombineSuccess()
    {
        var b = Buffer(1.4);
        int[] gl = { 72, 74, 76, 79, 81, 84, 86, 88 };
        for (int i = 0; i < gl.Length; i++) Bell(b, i * 0.045, Freq(gl[i]), 0.1, 0.14, 12);
        foreach (var m in new[] { 72, 79, 84, 88 }) Bell(b, 0.4, Freq(m), 0.8, 0.14, 3.2);
        var sp = Sparkle(6, 0.8, 17);
        // The sparkle starts at 0.45 and lasts 1.1 seconds, longer than the 1.4 second buffer
        // allows, so the bound cuts its end.
        for (int i = 0; i < sp.Length && i + (int)(0.45 * Rate) < b.Length; i++) b[i + (int)(0.45 * Rate)] += sp[i] * 0.6f;
        return b;
    }

    private static float[] GroupCustomer()
    {
        var b = Buffer(0.9);
        // Door chime, then three bouncy hellos.
        Bell(b, 0, Freq(88), 0.3, 0.2, 6);
        Bell(b, 0.14, Freq(84), 0.4, 0.2, 5);
        // Each chirp starts higher and sweeps wider than the one before: 500 to 800, 620 to 960,
        // then 740 to 1120 Hz.
        for (int i = 0; i < 3; i++) Sweep(b, 0.38 + i * 0.13, 500 + i * 120, 800 + i * 160, 0.1, 0.22);
        return b;
    }

    /// <summary>
    /// The result is as long as the longer input. Gain applies to the second input only.
    /// </summary>
    private static float[] Mix(float[] a, float[] b2, float gain)
    {
        var r = new float[Math.Max(a.Length, b2.Length)];
        for (int i = 0; i < a.Length; i++) r[i] += a[i];
        for (int i = 0; i < b2.Length; i++) r[i] += b2[i] * gain;
        return r;
    }

    // ---- output -------------------------------------------------------------------------------------

    /// <summary>Normalises softly (peak at half scale) and writes a 16-bit mono WAV.</summary>
    public static byte[] Wav(float[] samples, float peak = 0.5f, bool fadeEnd = true)
    {
        // The tiny floor avoids dividing by zero for a silent clip; the floors on length and rms
        // below do the same for empty and silent input.
        float max = 1e-6f;
        double sum = 0;
        foreach (var v in samples) { max = Math.Max(max, Math.Abs(v)); sum += v * v; }
        // The smaller of two gains wins. A clip with peak 1 and rms 0.5 could take 0.5 by its peak
        // but only 0.26 by its loudness, so it gets 0.26 and stays below the requested peak.
        double rms = Math.Sqrt(sum / Math.Max(1, samples.Length));
        // Peak at `peak`, but keep dense clips from sounding louder than the rest.
        float gain = (float)Math.Min(peak / max, 0.13 / Math.Max(rms, 1e-9));
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        // The RIFF size counts what follows it: 36 header bytes plus the samples. BinaryWriter
        // writes numbers in little-endian order, as WAV needs.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2);
        w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Short fade at the very end so no clip ends on a click.
            float fade = fadeEnd ? Math.Min(1f, (samples.Length - i) / 64f) : 1f;
            w.Write((short)Math.Clamp(Math.Round(samples[i] * gain * fade * 32767), -32767, 32767));
        }
        w.Flush();
        return ms.ToArray();
    }
}

/// <summary>A small fixed-seed generator so the output never depends on the runtime's Random.</summary>
public sealed class Rng(int seed)
{
    /// <summary>
    /// The generator can never leave a state of zero, so the + 1 matters: seed 0 starts from 1.
    /// </summary>
    private uint _state = (uint)seed * 2654435761u + 1;

    public double Next()
    {
        // Three xorshift steps, whose order and shift widths define the sequence; altering them
        // changes each sound that uses noise or random timing. The low 24 bits are then scaled to
        // a value from 0 up to but not including 1, so multiplying by an array's length gives a
        // valid index.
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (double)0x1000000;
    }
}
