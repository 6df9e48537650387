namespace DailyDoodle.ArtGen.Audio;

/// <summary>
/// Writes the game's background music, assets/Resources/audio/bgm.wav: an original, gentle eight-bar tune in F major
/// (soft triangle lead, round sine bass, a plucked arpeggio and a whisper of shaker) that loops without a seam.
/// Mono, 22050 Hz, 16-bit PCM.
/// </summary>
public static class BgmSynth
{
    public const int SampleRate = 22050;
    private const double Bpm = 80;
    private const int Bars = 8;
    private const int EighthsPerBar = 8;

    private static double Eighth => 60.0 / Bpm / 2;
    public static double LoopSeconds => Bars * EighthsPerBar * Eighth;

    // F4 = 65, middle C = 60
    private const int F4 = 65, G4 = 67, A4 = 69, Bb4 = 70, C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, E4 = 64;

    /// <summary>Melody per bar: (note, length in eighths); 0 is a rest.</summary>
    private static readonly (int note, int eighths)[][] Melody =
    [
        [(A4, 2), (C5, 2), (F5, 3), (E5, 1)],
        [(D5, 2), (C5, 2), (A4, 3), (F4, 1)],
        [(G4, 2), (Bb4, 2), (D5, 3), (C5, 1)],
        [(C5, 2), (G4, 2), (E4, 2), (G4, 2)],
        [(A4, 2), (C5, 2), (F5, 2), (G5, 1), (F5, 1)],
        [(E5, 2), (C5, 2), (A4, 3), (0, 1)],
        [(Bb4, 2), (D5, 2), (G5, 2), (F5, 1), (E5, 1)],
        [(E5, 2), (D5, 1), (C5, 1), (G4, 3), (0, 1)],
    ];

    /// <summary>Chord per bar: root (bass octave) and the chord tones for the arpeggio.</summary>
    private static readonly (int root, int[] tones)[] Chords =
    [
        (41, [53, 57, 60, 65]), // F
        (38, [50, 53, 57, 62]), // Dm
        (46, [50, 53, 58, 62]), // Bb
        (48, [52, 55, 60, 64]), // C
        (41, [53, 57, 60, 65]), // F
        (45, [52, 57, 60, 64]), // Am
        (43, [50, 55, 58, 62]), // Gm
        (48, [52, 55, 60, 64]), // C
    ];

    public static void Generate(string repoRoot)
    {
        var path = Path.Combine(repoRoot, "assets", "Resources", "audio", "bgm.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var samples = Render();
        File.WriteAllBytes(path, Wav(samples));
        Console.WriteLine($"wrote {path} ({samples.Length / (double)SampleRate:F1} s)");
    }

    /// <summary>The loop as floats in -1..1.</summary>
    public static float[] Render()
    {
        int total = (int)Math.Round(LoopSeconds * SampleRate);
        var dry = new double[total];
        var random = new Random(7);

        for (int bar = 0; bar < Bars; bar++)
        {
            double barStart = bar * EighthsPerBar * Eighth;

            // lead
            double t = barStart;
            foreach (var (note, eighths) in Melody[bar])
            {
                double length = eighths * Eighth;
                if (note > 0) Note(dry, t, length * 0.92, Freq(note), 0.30, Lead, attack: 0.02, release: 0.32);
                t += length;
            }

            // bass: root on one, fifth on the "and" of two, root again on three
            var (root, tones) = Chords[bar];
            Note(dry, barStart, Eighth * 3.6, Freq(root), 0.30, Bass, attack: 0.012, release: 0.2);
            Note(dry, barStart + Eighth * 3, Eighth * 0.9, Freq(root + 7), 0.16, Bass, attack: 0.012, release: 0.15);
            Note(dry, barStart + Eighth * 4, Eighth * 3.6, Freq(root), 0.26, Bass, attack: 0.012, release: 0.2);

            // plucked arpeggio, up and back down
            int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
            for (int k = 0; k < EighthsPerBar; k++)
                Note(dry, barStart + k * Eighth, Eighth * 1.8, Freq(tones[order[k]] + 12), 0.075, Pluck, attack: 0.004, release: 0.3);

            // shaker on the off-beats
            for (int k = 1; k < EighthsPerBar; k += 2)
                Shaker(dry, barStart + k * Eighth, 0.022, random);
        }

        // a soft echo, run over the loop twice so its tail wraps into the start
        var wet = new double[total];
        int delay = (int)(Eighth * 3 * SampleRate);
        var line = new double[delay];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < total; i++)
            {
                int d = (pass * total + i) % delay;
                double echo = line[d];
                line[d] = dry[i] + echo * 0.35;
                if (pass == 1) wet[i] = dry[i] + echo * 0.28;
            }

        double peak = wet.Max(Math.Abs);
        var result = new float[total];
        double gain = peak > 0 ? 0.8 / peak : 1;
        for (int i = 0; i < total; i++) result[i] = (float)(wet[i] * gain);
        return result;
    }

    private static double Freq(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private delegate double Voice(double freq, double time);

    // a band-limited triangle with a breath of vibrato, eased in so the pitch never jumps
    private static double Lead(double freq, double time)
    {
        double fade = Math.Clamp((time - 0.15) / 0.25, 0, 1);
        double p = freq * time + fade * freq * 0.004 / (2 * Math.PI * 5.2) * Math.Sin(2 * Math.PI * 5.2 * time);
        double s = 0;
        for (int h = 1, sign = 1; h <= 7; h += 2, sign = -sign) s += sign * Math.Sin(2 * Math.PI * h * p) / (h * h);
        return s * 0.81 + 0.08 * Math.Sin(4 * Math.PI * p);
    }

    private static double Bass(double freq, double time) =>
        Math.Sin(2 * Math.PI * freq * time) + 0.18 * Math.Sin(4 * Math.PI * freq * time);

    private static double Pluck(double freq, double time) =>
        (Math.Sin(2 * Math.PI * freq * time) + 0.2 * Math.Sin(6 * Math.PI * freq * time)) * Math.Exp(-time * 6.5);

    /// <summary>Adds one note to the circular buffer, with an attack, a gentle decay to a sustain and a release.</summary>
    private static void Note(double[] buffer, double start, double length, double freq, double amp, Voice voice, double attack, double release)
    {
        int total = buffer.Length;
        int first = (int)(start * SampleRate);
        int count = (int)((length + release) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            double time = i / (double)SampleRate;
            double env = time < attack ? time / attack
                : time < length ? 0.7 + 0.3 * Math.Exp(-(time - attack) * 4)
                : (0.7 + 0.3 * Math.Exp(-(length - attack) * 4)) * Math.Exp(-(time - length) / (release / 4));
            buffer[(first + i) % total] += amp * env * voice(freq, time);
        }
    }

    private static void Shaker(double[] buffer, double start, double amp, Random random)
    {
        int total = buffer.Length;
        int first = (int)(start * SampleRate);
        int count = (int)(0.06 * SampleRate);
        double last = 0;
        for (int i = 0; i < count; i++)
        {
            double time = i / (double)SampleRate;
            double noise = random.NextDouble() * 2 - 1;
            double high = noise - last; // first difference: keeps the hiss, drops the rumble
            last = noise;
            buffer[(first + i) % total] += amp * high * Math.Min(1, time / 0.002) * Math.Exp(-time * 70);
        }
    }

    /// <summary>A RIFF/WAVE file of 16-bit mono PCM.</summary>
    public static byte[] Wav(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        w.Flush();
        return ms.ToArray();
    }
}
