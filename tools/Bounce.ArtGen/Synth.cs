/*
 * Renders each sound into a buffer of doubles and stores it as a WAV file. Render allocates a
 * buffer for an effect and lets a lambda fill it, while Music builds its own; both results go to
 * Write, which limits the level and converts to 16 bits. The voices (Pluck, Tone, Kick, Hat) add
 * to the buffer instead of assigning, so overlapping notes mix. Their sample index wraps from the
 * end of the buffer to its start, so a tail that crosses the end of a loop carries on at its
 * beginning. Noise comes from generators with fixed seeds, so the order in which they are drawn
 * from shapes the result.
 */
namespace Bounce.ArtGen;

/// <summary>Synthesises the game's sounds and its music loop as 16-bit mono WAV files.</summary>
internal static class Synth
{
    private const int Rate = 44100;

    public static void WriteAll(string root)
    {
        Write(Path.Combine(root, "block_hit.wav"), Render(0.09, (t, buf) => Pluck(buf, 0, 0.09, 1046.5, 0.55, 34)));
        Write(Path.Combine(root, "prop_pickup.wav"), Render(0.22, (t, buf) =>
        {
            double[] notes = { 784, 1046.5, 1568 };
            // The last note starts at 0.1 s and lasts 0.12 s, which exactly fills the 0.22 s
            // buffer; a longer one would wrap onto the first note.
            for (int i = 0; i < notes.Length; i++) Pluck(buf, i * 0.05, 0.12, notes[i], 0.4, 22);
        }));
        Write(Path.Combine(root, "button_click.wav"), Render(0.05, (t, buf) =>
        {
            var rng = new Random(3);
            for (int i = 0; i < buf.Length; i++)
            {
                double s = i / (double)Rate, env = Math.Exp(-s * 160);
                buf[i] += (0.35 * Math.Sin(2 * Math.PI * 1400 * s) + 0.15 * (rng.NextDouble() * 2 - 1)) * env;
            }
        }));
        Write(Path.Combine(root, "new_line.wav"), Render(0.25, (t, buf) =>
        {
            double phase = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                double s = i / (double)Rate, f = 150 * Math.Exp(-s * 6) + 55;
                // The pitch falls from 205 Hz towards 55 Hz, so phase is summed sample by sample;
                // multiplying the current f by the elapsed time would bend the pitch wrongly.
                phase += 2 * Math.PI * f / Rate;
                buf[i] += 0.6 * Math.Sin(phase) * Math.Exp(-s * 14);
            }
        }));
        Write(Path.Combine(root, "game_over.wav"), Render(1.1, (t, buf) =>
        {
            double[] notes = { 523.25, 415.3, 349.23, 261.63 };
            for (int i = 0; i < notes.Length; i++) Tone(buf, i * 0.18, 0.5, notes[i], 0.32, Wave.Triangle, 5);
        }));
        Write(Path.Combine(root, "new_record.wav"), Render(1.2, (t, buf) =>
        {
            double[] notes = { 523.25, 659.25, 783.99, 1046.5, 1318.5 };
            for (int i = 0; i < notes.Length; i++) Pluck(buf, i * 0.08, 0.5, notes[i], 0.35, 7);
            Tone(buf, 0.4, 0.8, 2093, 0.08, Wave.Sine, 4);
        }));
        Write(Path.Combine(root, "music_loop.wav"), Music());
    }

    private enum Wave { Sine, Triangle, Square, Saw }

    private static double Osc(Wave w, double phase)
    {
        // Phase counts cycles, not radians, and only its fraction matters: 2.25 gives x = 0.25,
        // where the sine peaks at 1 and the triangle crosses 0.
        double x = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * x),
            Wave.Triangle => 4 * Math.Abs(x - 0.5) - 1,
            Wave.Square => x < 0.5 ? 0.6 : -0.6,
            _ => 2 * x - 1,
        };
    }

    private static double[] Render(double seconds, Action<double, double[]> body)
    {
        var buf = new double[(int)(seconds * Rate)];
        body(seconds, buf);
        return buf;
    }

    /// <summary>A plucked note: sine plus a little second harmonic, exponential decay.</summary>
    private static void Pluck(double[] buf, double start, double length, double freq, double amp, double decay)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            // One subtraction is enough only while start plus length stays below twice the
            // buffer's length.
            if (k >= buf.Length) k -= buf.Length;
            double s = i / (double)Rate;
            // A 2 ms rise from zero avoids the click of a sudden start.
            double attack = Math.Min(1, s / 0.002);
            double env = attack * Math.Exp(-s * decay);
            buf[k] += amp * env * (Math.Sin(2 * Math.PI * freq * s) + 0.25 * Math.Sin(4 * Math.PI * freq * s));
        }
    }

    private static void Tone(double[] buf, double start, double length, double freq, double amp, Wave w, double decay)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k >= buf.Length) k -= buf.Length; // loops wrap their tails to the start
            double s = i / (double)Rate;
            // Three factors shape the note: a 10 ms rise, the decay, and a 20 ms fade that reaches
            // zero at the note's end, so neither edge clicks.
            double env = Math.Min(1, s / 0.01) * Math.Exp(-s * decay) * Math.Min(1, (length - s) / 0.02);
            buf[k] += amp * env * Osc(w, freq * s);
        }
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the frequency, so note 57 gives 220 Hz.
    /// </summary>
    private static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>32 seconds at 120 beats a minute: sixteen bars over Am F C G, seamless when looped.</summary>
    private static double[] Music()
    {
        const double beat = 0.5;
        // Sixteen bars of four half-second beats make 32 s; a change to the tempo or bar count
        // must change this length too, or the loop point leaves the bar line.
        var buf = new double[32 * Rate];
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        var rng = new Random(11);
        for (int bar = 0; bar < 16; bar++)
        {
            var chord = chords[bar % 4];
            double barStart = bar * 4 * beat;
            bool busy = bar >= 4 && bar < 12;
            for (int e = 0; e < 8; e++)
            {
                double t = barStart + e * beat / 2;
                int root = chord[0] - 12 - (e % 4 == 3 ? 0 : 0);
                // Eight notes a bar, each sounding for 90% of its 0.25 s slot. Odd ones jump an
                // octave: over the first chord, 45 (110 Hz) alternates with 57 (220 Hz).
                Tone(buf, t, beat / 2 * 0.9, Midi(root + (e % 2 == 1 ? 12 : 0)), 0.16, Wave.Triangle, 3);
            }
            foreach (var n in chord) Tone(buf, barStart, 4 * beat, Midi(n), 0.045, Wave.Saw, 0.6);
            int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (int s = 0; s < 16; s++)
            {
                // Outside the busy middle bars only even steps sound, so the pattern thins to
                // chord notes 0, 2, 0, 1.
                if (!busy && s % 2 == 1) continue;
                double t = barStart + s * beat / 4;
                // The second half of odd bars climbs one more octave: step 8 of bar 1 plays 53 +
                // 12 + 12 = 77.
                int note = chord[pattern[s % 8]] + 12 + (s >= 8 && bar % 2 == 1 ? 12 : 0);
                Pluck(buf, t, 0.22, Midi(note), busy ? 0.09 : 0.07, 16);
            }
            for (int b = 0; b < 4; b++)
            {
                Kick(buf, barStart + b * beat);
                if (busy || b % 2 == 1) Hat(buf, barStart + b * beat + beat / 2, rng);
            }
        }
        return buf;
    }

    private static void Kick(double[] buf, double start)
    {
        int s0 = (int)(start * Rate);
        double phase = 0;
        for (int i = 0; i < Rate / 5; i++)
        {
            // The pitch drops from 130 Hz towards 40 Hz; phase is summed in cycles here and turned
            // into radians in the sine.
            double s = i / (double)Rate, f = 40 + 90 * Math.Exp(-s * 30);
            phase += f / Rate;
            int k = (s0 + i) % buf.Length;
            buf[k] += 0.3 * Math.Sin(2 * Math.PI * phase) * Math.Exp(-s * 18);
        }
    }

    private static void Hat(double[] buf, double start, Random rng)
    {
        int s0 = (int)(start * Rate);
        double prev = 0;
        for (int i = 0; i < Rate / 25; i++)
        {
            // The difference between neighbouring noise values cancels slow movement and leaves
            // the bright, high part.
            double noise = rng.NextDouble() * 2 - 1, hp = noise - prev;
            prev = noise;
            int k = (s0 + i) % buf.Length;
            buf[k] += 0.035 * hp * Math.Exp(-i / (double)Rate * 90);
        }
    }

    private static void Write(string path, double[] samples)
    {
        double peak = 1e-9;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        // Only peaks above 0.95 are scaled down, for example 1.9 by 0.5; quieter sounds keep their
        // level relative to each other.
        double gain = peak > 0.95 ? 0.95 / peak : 1;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes, hence 36 of the 44 header bytes plus the
        // data. The u8 literals write bare bytes, where a string would get a length prefix.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // The casts fix the field widths: a plain int would write four bytes where the format
        // wants two and shift all that follows.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s * gain, -1, 1) * 32767));
    }
}
