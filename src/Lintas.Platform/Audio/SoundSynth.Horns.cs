namespace Lintas.Platform.Audio;

public static partial class SoundSynth
{
    private enum HornTone { Air, Trumpet, Electric, Train }

    /// <summary>A note of a telolet melody: MIDI pitch (a second pitch for a dyad, 0 for none) and length in beats.</summary>
    private readonly record struct MelodyNote(int Midi, double Beats, int Second = 0);

    private readonly record struct Melody(double SecondsPerBeat, MelodyNote[] Notes, double Legato);

    // Each melody has its own contour and rhythm so players can tell the eight apart.
    private static readonly Melody[] telolets =
    [
        // rising fanfare with a bounce before the top note
        new(0.28, [new(72, 1), new(76, 1), new(79, 1), new(84, 2), new(79, 0.5), new(84, 3)], 0.86),
        // up and back down, then a long call
        new(0.22, [new(67, 1), new(72, 1), new(76, 1), new(79, 2), new(76, 1), new(72, 1), new(79, 4)], 0.82),
        // "te-lo-let" falling triplet twice, answered high
        new(0.20, [new(76, 1), new(74, 1), new(72, 2), new(76, 1), new(74, 1), new(72, 2), new(81, 4)], 0.8),
        // quick trill that climbs
        new(0.15, [new(69, 1), new(73, 1), new(69, 1), new(73, 1), new(76, 1), new(69, 1), new(76, 2), new(81, 6)], 0.78),
        // falling, syncopated long-short
        new(0.25, [new(86, 1.5), new(83, 0.5), new(79, 1.5), new(74, 0.5), new(79, 1), new(83, 1), new(79, 3)], 0.85),
        // two calls and a leap
        new(0.30, [new(77, 2), new(77, 0.5), new(82, 0.5), new(81, 1), new(84, 4)], 0.88),
        // minor wail stepping down
        new(0.24, [new(69, 1), new(72, 1), new(76, 2), new(74, 1), new(72, 1), new(71, 1), new(69, 4)], 0.9),
        // climbing thirds played as dyads
        new(0.32, [new(72, 1, 76), new(74, 1, 77), new(76, 1, 79), new(72, 1, 76), new(79, 4, 83)], 0.84),
    ];

    private static float[] Klakson(int index, ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(1.1)];
        switch (index)
        {
            case 1: // triad air horn, one blast
                AddHorn(buf, 0.0, 0.95, [220.0, 277.2, 329.6], HornTone.Air, ref rng);
                break;
            case 2: // electric twin-tone
                AddHorn(buf, 0.0, 0.85, [415.0, 520.0], HornTone.Electric, ref rng);
                break;
            case 3: // deep twin air horn
                AddHorn(buf, 0.0, 1.0, [146.8, 174.6], HornTone.Air, ref rng);
                break;
            case 4: // single high trumpet with a strong rise
                AddHorn(buf, 0.0, 0.9, [523.3, 1046.5 * 1.002], HornTone.Trumpet, ref rng);
                break;
            case 5: // minor chord, double toot
                AddHorn(buf, 0.0, 0.33, [246.9, 293.7, 370.0], HornTone.Air, ref rng);
                AddHorn(buf, 0.45, 0.5, [246.9, 293.7, 370.0], HornTone.Air, ref rng);
                break;
            default: // low electric beep-beep-beep
                for (int i = 0; i < 3; i++)
                    AddHorn(buf, i * 0.32, 0.22, [330.0], HornTone.Electric, ref rng);
                break;
        }
        return buf;
    }

    private static float[] Telolet(int index, ref SynthNoise rng)
    {
        var melody = telolets[Math.Clamp(index, 1, telolets.Length) - 1];
        double total = 0;
        foreach (var n in melody.Notes) total += n.Beats * melody.SecondsPerBeat;
        var buf = new float[Dsp.Samples(total + 0.2)];
        double t = 0;
        foreach (var note in melody.Notes)
        {
            double len = note.Beats * melody.SecondsPerBeat;
            double f = Dsp.MidiToHz(note.Midi);
            double[] freqs = note.Second > 0
                ? [f, Dsp.MidiToHz(note.Second)]
                : [f, f * 1.004];
            AddHorn(buf, t, Math.Max(0.06, len * melody.Legato), freqs, HornTone.Trumpet, ref rng, 0.8f);
            t += len;
        }
        return buf;
    }

    private static float[] TrainHorn(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(2.3)];
        AddHorn(buf, 0.0, 1.9, [311.1, 370.0, 466.2], HornTone.Train, ref rng);
        return buf;
    }

    /// <summary>
    /// Adds one horn blast. Several reeds (<paramref name="freqs"/>) feed a horn body (formant filters) and a soft
    /// saturator; air horns bend up into pitch as the pressure builds, electric horns start at once and buzz.
    /// </summary>
    private static void AddHorn(float[] buf, double start, double duration, double[] freqs, HornTone tone,
        ref SynthNoise rng, float gain = 1f)
    {
        (double attack, double release, double bend, double drive) = tone switch
        {
            HornTone.Air => (0.02, 0.06, 0.07, 2.2),
            HornTone.Trumpet => (0.012, 0.04, 0.05, 2.6),
            HornTone.Electric => (0.004, 0.02, 0.0, 4.0),
            _ => (0.09, 0.2, 0.03, 1.8),
        };
        Biquad f1, f2, lp;
        switch (tone)
        {
            case HornTone.Air: f1 = Biquad.Bandpass(1250, 1.3); f2 = Biquad.Bandpass(2600, 2.0); lp = Biquad.Lowpass(4800, 0.7); break;
            case HornTone.Trumpet: f1 = Biquad.Bandpass(1700, 1.2); f2 = Biquad.Bandpass(3000, 2.2); lp = Biquad.Lowpass(6500, 0.7); break;
            case HornTone.Electric: f1 = Biquad.Bandpass(2300, 3.0); f2 = Biquad.Bandpass(900, 2.0); lp = Biquad.Lowpass(7000, 0.7); break;
            default: f1 = Biquad.Bandpass(750, 1.0); f2 = Biquad.Bandpass(1600, 1.8); lp = Biquad.Lowpass(3000, 0.7); break;
        }
        var breath = Biquad.Bandpass(3200, 0.8);
        int s0 = Dsp.Samples(start);
        int n = Dsp.Samples(duration + release);
        var phases = new double[freqs.Length];
        var phases2 = new double[freqs.Length];
        for (int v = 0; v < phases.Length; v++) { phases[v] = rng.Unit(); phases2[v] = rng.Unit(); }
        double vibPhase = rng.Unit();
        float wobble = 0f;
        double norm = 1.0 / Math.Sqrt(freqs.Length);
        double tanhDrive = Math.Tanh(drive);
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Rate;
            float env = Dsp.Envelope(t, attack, Math.Max(0, duration - attack), release);
            wobble += 0.002f * (rng.Next() - wobble);
            double pitch = (1.0 - bend * Math.Exp(-t / 0.035)) * (1.0 + 0.003 * Math.Sin(Dsp.TwoPi * (5.3 * t + vibPhase)) + 0.02 * wobble);
            double src = 0;
            for (int v = 0; v < freqs.Length; v++)
            {
                double f = freqs[v] * pitch;
                src += tone == HornTone.Electric
                    ? Dsp.Pulse(ref phases[v], f, 0.5) * 0.8 + Dsp.Pulse(ref phases2[v], f * 2.0, 0.2) * 0.3
                    : Dsp.Saw(ref phases[v], f) * 0.75 + Dsp.Pulse(ref phases2[v], f, 0.18) * 0.35;
            }
            float s = (float)(src * norm);
            float body = f1.Process(s) * 1.6f + f2.Process(s) * 0.8f + lp.Process(s) * 0.35f;
            if (tone == HornTone.Electric) body = Math.Clamp(body * 1.8f, -0.7f, 0.7f);
            float y = (float)(Math.Tanh(drive * body * env) / tanhDrive);
            y += breath.Process(rng.Next()) * 0.03f * env;
            Dsp.Add(buf, s0 + i, gain * y);
        }
    }
}
