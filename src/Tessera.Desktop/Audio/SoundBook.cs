namespace Tessera.Desktop.Audio;

/// <summary>
/// Every clip of the game, synthesised: pure functions from a clip name to mono samples in -1..1 at
/// <see cref="SampleRate"/>. Effects are short and soft-edged; the music is a calm loop whose end flows into
/// its start (every note that rings past the end is wrapped round to the beginning).
/// </summary>
public static class SoundBook
{
    public const int SampleRate = 44100;

    public static IEnumerable<string> Names => Tessera.Game.Assets.Clips.All.Select(c => c.Name);

    public static float[] Render(string name) => name switch
    {
        "move" => Move(),
        "refused" => Refused(),
        "clear" => Clear(),
        "gameover" => GameOver(),
        "tick" => Tick(),
        "reward" => Reward(),
        "score" => Blip(),
        "toggle" => Click(),
        "music" => Music(),
        _ => throw new ArgumentException($"no sound for clip \"{name}\"", nameof(name)),
    };

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A decaying bell-ish tone: a sine with a quieter octave partial, a 4 ms attack, exponential fall.</summary>
    private static void Bell(float[] into, double start, double freq, double length, double gain, double decay, double partial = 0.3, bool wrap = false)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t * decay) * Math.Min(1, (length - t) / 0.02);
            double v = Math.Sin(2 * Math.PI * freq * t) + partial * Math.Sin(2 * Math.PI * freq * 2 * t) * Math.Exp(-t * decay * 1.5);
            Add(into, s0 + i, v * env * gain, wrap);
        }
    }

    private static void Add(float[] into, int index, double v, bool wrap)
    {
        if (wrap) index %= into.Length;
        else if (index >= into.Length) return;
        into[index] += (float)v;
    }

    private static float[] Move()
    {
        // a soft wooden click: a short low-passed noise burst over a quick 900 Hz body
        var b = Buffer(0.07);
        var rnd = new Random(7);
        double lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            lp += (rnd.NextDouble() * 2 - 1 - lp) * 0.25;
            b[i] = (float)((lp * 0.6 * Math.Exp(-t * 120) + Math.Sin(2 * Math.PI * 900 * t) * Math.Exp(-t * 70) * 0.5) * 0.55);
        }
        return Finish(b);
    }

    private static float[] Refused()
    {
        // a low, dull thud that sinks in pitch
        var b = Buffer(0.22);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            double f = 70 + 70 * Math.Exp(-t * 25);
            phase += 2 * Math.PI * f / SampleRate;
            b[i] = (float)(Math.Sin(phase) * Math.Min(1, t / 0.003) * Math.Exp(-t * 18) * 0.8);
        }
        return Finish(b);
    }

    private static float[] Clear()
    {
        // a bright rising arpeggio (C6 E6 G6 C7 E7) with a shimmer on top
        var b = Buffer(0.9);
        int[] notes = { 84, 88, 91, 96, 100 };
        for (int k = 0; k < notes.Length; k++)
            Bell(b, k * 0.055, Hz(notes[k]), 0.9 - k * 0.055, 0.28, 7, 0.25);
        var rnd = new Random(11);
        for (int k = 0; k < 10; k++)
            Bell(b, 0.12 + rnd.NextDouble() * 0.4, Hz(100 + rnd.Next(0, 12)), 0.2, 0.05, 25, 0);
        return Finish(b);
    }

    private static float[] GameOver()
    {
        // four soft descending tones, the last one held
        var b = Buffer(1.6);
        int[] notes = { 67, 64, 60, 55 };
        for (int k = 0; k < notes.Length; k++)
        {
            double len = k == 3 ? 0.9 : 0.32;
            Bell(b, k * 0.22, Hz(notes[k]), len, 0.32, k == 3 ? 3 : 6, 0.45);
            Bell(b, k * 0.22, Hz(notes[k] - 12), len, 0.12, k == 3 ? 3 : 6, 0);
        }
        return Finish(b);
    }

    private static float[] Tick()
    {
        // a woodblock: two inharmonic partials that die within 50 ms
        var b = Buffer(0.08);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            b[i] = (float)((Math.Sin(2 * Math.PI * 820 * t) * 0.6 + Math.Sin(2 * Math.PI * 1930 * t) * 0.3) * Math.Min(1, t / 0.001) * Math.Exp(-t * 90) * 0.75);
        }
        return Finish(b);
    }

    private static float[] Reward()
    {
        // a happy chime: a quick major arpeggio into a held chord
        var b = Buffer(1.3);
        int[] notes = { 72, 76, 79, 84 };
        for (int k = 0; k < notes.Length; k++)
            Bell(b, k * 0.07, Hz(notes[k]), 1.3 - k * 0.07, 0.22, 3.5, 0.35);
        Bell(b, 0.3, Hz(91), 0.8, 0.08, 5, 0);
        return Finish(b);
    }

    private static float[] Blip()
    {
        var b = Buffer(0.06);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            phase += 2 * Math.PI * (1500 + 600 * t / 0.06) / SampleRate;
            b[i] = (float)(Math.Sin(phase) * Math.Min(1, t / 0.002) * Math.Exp(-t * 60) * 0.4);
        }
        return Finish(b);
    }

    private static float[] Click()
    {
        var b = Buffer(0.035);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            b[i] = (float)(Math.Sin(2 * Math.PI * 2100 * t) * Math.Exp(-t * 200) * 0.45 + Math.Sin(2 * Math.PI * 600 * t) * Math.Exp(-t * 120) * 0.25);
        }
        return Finish(b);
    }

    /// <summary>
    /// A calm 32-second loop at 90 beats a minute: eight chords of six beats, a soft pad, a low root and a
    /// gentle eighth-note arpeggio that changes shape in the second half.
    /// </summary>
    private static float[] Music()
    {
        const double beat = 60.0 / 90;
        var b = Buffer(beat * 48);
        // Cmaj7 Am7 Fmaj7 G6 / Em7 Am7 Dm7 Gsus
        int[][] chords =
        {
            new[] { 48, 55, 59, 64 }, new[] { 45, 52, 55, 60 }, new[] { 41, 48, 52, 57 }, new[] { 43, 50, 52, 59 },
            new[] { 40, 47, 50, 55 }, new[] { 45, 52, 55, 60 }, new[] { 38, 45, 48, 53 }, new[] { 43, 50, 53, 60 },
        };
        for (int c = 0; c < chords.Length; c++)
        {
            double start = c * beat * 6;
            var ch = chords[c];
            Pad(b, start, ch, beat * 6.8);
            Bell(b, start, Hz(ch[0] - 12), beat * 6.5, 0.16, 0.55, 0.15, wrap: true);
            int[] up = { ch[1] + 12, ch[2] + 12, ch[3] + 12, ch[1] + 24, ch[3] + 12, ch[2] + 12 };
            int[] alt = { ch[3] + 12, ch[2] + 12, ch[1] + 12, ch[2] + 12, ch[3] + 12, ch[1] + 24 };
            var pattern = c < 4 ? up : alt;
            for (int k = 0; k < 12; k++)
            {
                if (c >= 4 && k % 4 == 3) continue; // the second half breathes a little more
                int note = pattern[k % pattern.Length];
                double gain = k % 2 == 0 ? 0.085 : 0.06;
                Bell(b, start + k * beat / 2, Hz(note), beat * 1.6, gain, 2.6, 0.2, wrap: true);
            }
        }
        return Finish(b, fadeEdges: false, peak: 0.7f);
    }

    /// <summary>A soft sustained chord: detuned sines with a slow swell and release, wrapped round the loop.</summary>
    private static void Pad(float[] into, double start, int[] notes, double length)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        foreach (var m in notes)
        {
            double f = Hz(m);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                double env = Math.Min(1, t / 0.8) * Math.Min(1, (length - t) / 1.2);
                double v = (Math.Sin(2 * Math.PI * f * t) + Math.Sin(2 * Math.PI * f * 1.003 * t)) * 0.5;
                Add(into, s0 + i, v * env * 0.045, wrap: true);
            }
        }
    }

    /// <summary>Normalises to a gentle peak and softens the very first and last samples against clicks.</summary>
    private static float[] Finish(float[] b, bool fadeEdges = true, float peak = 0.8f)
    {
        float max = 0;
        foreach (var v in b) max = Math.Max(max, Math.Abs(v));
        float k = max > peak ? peak / max : 1;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
        if (fadeEdges)
        {
            int f = Math.Min(b.Length / 4, SampleRate / 500);
            for (int i = 0; i < f; i++) b[b.Length - 1 - i] *= (float)i / f;
        }
        return b;
    }
}
