/*
 * Synthesises the whole tune into one array of samples. Render first lays down bass, chords and
 * drums bar by bar, then parses the melody text into timed notes and adds those on top. Every
 * voice adds to the shared buffer instead of overwriting it, so voices may overlap freely. The
 * buffer is longer than the tune, and the surplus is finally added back onto the beginning. Times
 * are in seconds and become sample positions through Sounds.Rate.
 */
namespace AssetBuilder;

/// <summary>The shop street's looping tune: 16 bars at 120 bpm (32 s), bells over plucked chords.</summary>
public static class Music
{
    private const double Bpm = 120;
    /// <summary>
    /// Bpm is a double, so this is 0.5 s and not an integer division giving 0. A bar is then 2 s
    /// and an eighth-note 0.25 s.
    /// </summary>
    private const double Beat = 60 / Bpm;
    private const double Bar = Beat * 4;

    // One chord per bar: root (MIDI) and triad.
    private static readonly int[][] Chords =
    {
        C, Am, F, G, C, Am, F, G,
        C, G, Am, F, C, G, F, G,
    };
    /// <summary>
    /// These chords are properties, so Chords can use them although they stand below it; static
    /// fields here would still be null at that point.
    /// </summary>
    private static int[] C => new[] { 60, 64, 67 };
    private static int[] Am => new[] { 57, 60, 64 };
    private static int[] F => new[] { 53, 57, 60 };
    private static int[] G => new[] { 55, 59, 62 };

    // Melody, eight eighth-notes per bar: a note name starts a note, "." holds it, "-" rests.
    private static readonly string[] Melody =
    {
        "E5 . G5 . C6 . G5 .", "A5 . G5 E5 . . C5 .", "F5 . A5 . C6 . A5 G5", "G5 . . . D5 . . .",
        "E5 G5 C6 G5 E5 . G5 .", "A5 . C6 . B5 A5 G5 .", "F5 A5 G5 F5 E5 . D5 .", "D5 . E5 F5 G5 . . .",
        "C6 . B5 . A5 . G5 .", "B5 . D6 . B5 . G5 .", "C6 . A5 . E5 . A5 .", "A5 . G5 . F5 . . .",
        "E5 G5 C6 . E6 . D6 C6", "D6 . B5 . G5 . B5 .", "A5 . C6 . F5 A5 G5 F5", "G5 . F5 . E5 . D5 .",
    };

    public static float[] Render()
    {
        double length = Bar * Chords.Length;
        int total = (int)Math.Round(length * Sounds.Rate);
        // Render with a tail, then fold the tail onto the start so the loop is seamless.
        var buf = new float[total + Sounds.Rate * 2];
        // Claps and shakers draw from this one generator in turn, so adding or reordering a noise
        // voice changes the noise of those after it.
        var rng = new Rng(21);

        for (int bar = 0; bar < Chords.Length; bar++)
        {
            double t0 = bar * Bar;
            var chord = Chords[bar];
            // Bass: root, root, fifth, root on the beats.
            int root = chord[0] - 24;
            // The root lies two octaves below the chord. For C (60) the bass plays 36, 36, 43, 48.
            int[] bass = { root, root, root + 7, root + 12 };
            for (int b = 0; b < 4; b++) Triangle(buf, t0 + b * Beat, Sounds.Freq(bass[b]), Beat * 0.8, 0.16);
            // Plucked chord on the off-beats.
            for (int e = 1; e < 8; e += 2)
                foreach (var n in chord) Sounds.Bell(buf, t0 + e * Beat / 2, Sounds.Freq(n + 12), 0.12, 0.035, 14, 0.4);
            // Soft kick on 1 and 3, clap on 2 and 4, shaker on the eighths.
            Kick(buf, t0, 0.22); Kick(buf, t0 + 2 * Beat, 0.18);
            Clap(buf, t0 + Beat, rng); Clap(buf, t0 + 3 * Beat, rng);
            // Even steps fall on the beats and are quieter than the off-beats between them.
            for (int e = 0; e < 8; e++) Shaker(buf, t0 + e * Beat / 2, e % 2 == 0 ? 0.02 : 0.035, rng);
        }

        // Melody.
        var notes = new List<(double Start, double Dur, int Midi)>();
        // The note still sounding, or null during a rest. It lives outside the bar loop so that a
        // note can be held across a bar line.
        int? cur = null; double curStart = 0;
        for (int bar = 0; bar < Melody.Length; bar++)
        {
            var tokens = Melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Each bar string needs at least eight tokens; a shorter one fails on the index, and
            // extra tokens are ignored.
            for (int i = 0; i < 8; i++)
            {
                double t = bar * Bar + i * Beat / 2;
                var tok = tokens[i];
                if (tok == ".") continue;
                // A note's length is known only when the next note or rest arrives. In bar one E5
                // starts at 0 s and G5 closes it at 0.5 s.
                if (cur is { } m) notes.Add((curStart, t - curStart, m));
                cur = tok == "-" ? null : Note(tok);
                curStart = t;
            }
        }
        // Nothing follows the final note, so the end of the tune closes it: D5 starts at 31.5 s
        // and lasts 0.5 s.
        if (cur is { } last) notes.Add((curStart, length - curStart, last));
        foreach (var (start, dur, midi) in notes)
        {
            Sounds.Bell(buf, start, Sounds.Freq(midi), dur * 0.9, 0.13, 2.2, 0.25);
            // A quiet echo an eighth later.
            Sounds.Bell(buf, start + Beat / 2 * 3, Sounds.Freq(midi), dur * 0.6, 0.035, 3, 0.2);
        }

        var result = new float[total];
        // Sample total + k is added to sample k, so sound ringing past the end continues under the
        // start.
        for (int i = 0; i < buf.Length; i++) result[i % total] += buf[i];
        return result;
    }

    private static int Note(string tok)
    {
        // Semitones above C, indexed from 'A', because octave numbers change at C. E5 gives 12 * 6
        // + 4 = 76, and F#5 would give 78.
        int[] offsets = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        int letter = offsets[tok[0] - 'A'];
        int octave = tok[^1] - '0';
        int sharp = tok.Length == 3 && tok[1] == '#' ? 1 : 0;
        return 12 * (octave + 1) + letter + sharp;
    }

    /// <summary>
    /// Like the other voices, writes without a bounds check, so buf needs dur + 0.05 s of room
    /// after start.
    /// </summary>
    private static void Triangle(float[] buf, double start, double f, double dur, double amp)
    {
        int s0 = (int)(start * Sounds.Rate), n = (int)((dur + 0.05) * Sounds.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sounds.Rate;
            double ph = (f * t) % 1.0;
            double v = 4 * Math.Abs(ph - 0.5) - 1;
            // An 8 ms fade-in avoids a click. After dur a fast release takes over, falling to
            // about 5% within the extra 0.05 s.
            double env = Math.Min(1, t / 0.008) * Math.Exp(-3 * t) * (t > dur ? Math.Exp(-(t - dur) * 60) : 1);
            buf[s0 + i] += (float)(amp * env * v);
        }
    }

    private static void Kick(float[] buf, double start, double amp)
    {
        int s0 = (int)(start * Sounds.Rate), n = (int)(0.2 * Sounds.Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sounds.Rate;
            // The pitch drops from 115 Hz towards 45 Hz, so phase is summed sample by sample to
            // keep the wave continuous.
            phase += 2 * Math.PI * (45 + 70 * Math.Exp(-t * 30)) / Sounds.Rate;
            buf[s0 + i] += (float)(amp * Math.Exp(-t * 18) * Math.Sin(phase));
        }
    }

    private static void Clap(float[] buf, double start, Rng rng)
    {
        int s0 = (int)(start * Sounds.Rate), n = (int)(0.1 * Sounds.Rate);
        double lp = 0, prev = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sounds.Rate;
            lp += ((rng.Next() * 2 - 1) - lp) * 0.5;
            // The smoothing above dulls the top of the noise, and this difference removes the
            // lows, leaving a mid-range burst.
            double hp = lp - prev; prev = lp;
            buf[s0 + i] += (float)(0.06 * hp * Math.Exp(-t * 35));
        }
    }

    private static void Shaker(float[] buf, double start, double amp, Rng rng)
    {
        int s0 = (int)(start * Sounds.Rate), n = (int)(0.05 * Sounds.Rate);
        double prev = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sounds.Rate;
            double w = rng.Next() * 2 - 1;
            // Differences of raw noise, without the clap's smoothing, keep the sound bright.
            double hp = w - prev; prev = w;
            buf[s0 + i] += (float)(amp * hp * Math.Exp(-t * 70) * Math.Min(1, t / 0.004));
        }
    }
}
