/*
 * Synthesizes game sounds sample by sample, adding sines, saws, pulses and filtered noise onto the
 * bus the caller passes in. Public renderers either run their own loop or layer private voices
 * such as Partial, Chirp and Brass, which take a start sample and add to what is already there.
 * Oscillator phase is counted in cycles and advances by frequency over sample rate. Filters,
 * decays and noise generators carry state from one sample to the next, so the order of calls
 * shapes the sound. Renderers with reverb fill a sibling bus first and apply the room to it last.
 */
using System.Runtime.CompilerServices;

namespace RushLanes.Synth;

/// <summary>
/// The game's sound effects. Each renderer fills the whole bus it is given; levels are
/// relative, the final loudness is set when the clip is finished.
/// </summary>
internal static class Effects
{
    // ---- shared voices -------------------------------------------------------------------

    /// <summary>A sine partial that rings down exponentially; silent if above the Nyquist limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Partial(Bus bus, int start, int length, double hz, float gain, double decaySeconds,
        double attackSeconds = 0.002)
    {
        int sr = bus.SampleRate;
        // The cutoff is 0.45 of the sample rate, a little under Nyquist: at 44100 Hz a partial at
        // 19845 Hz or above is skipped. The start check also keeps the length below from going
        // negative.
        if (hz >= 0.45 * sr || start >= bus.Length) return;
        // On a wrapping bus the full length is kept, so a tail may run past the end; otherwise it
        // is cut at the last sample.
        length = Math.Min(length, bus.Wrap ? length : bus.Length - start);
        int attack = bus.Samples(attackSeconds);
        // The 10 ms release shrinks to half the length for very short sounds, so an 8 ms partial
        // fades over its last 4 ms.
        int release = Math.Min(length / 2, bus.Samples(0.01));
        var partial = new Phasor(hz, sr, gain, decaySeconds);
        for (int j = 0; j < length; j++)
        {
            bus.Add(start + j, partial.Sin * Dsp.Edges(j, length, attack, release));
            partial.Advance();
        }
    }

    /// <summary>A decaying sine whose pitch glides exponentially from one frequency to another.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Chirp(Bus bus, int start, int length, double fromHz, double toHz, double glideSeconds,
        float gain, double decaySeconds, double attackSeconds = 0.002)
    {
        int sr = bus.SampleRate;
        int attack = bus.Samples(attackSeconds);
        // The length is used as given, unlike in Partial, so a caller that starts late in the bus
        // trims it first, as Splash does.
        int release = Math.Min(length / 2, bus.Samples(0.01));
        int glide = bus.Samples(glideSeconds);
        // Multiplying by this ratio once per sample covers the whole interval in glide steps. From
        // 420 to 1300 Hz the halfway pitch is about 739 Hz, the geometric mean, so the glide
        // sounds even.
        double hz = fromHz, glideStep = Math.Pow(toHz / fromHz, 1.0 / glide), phase = 0.0;
        float amp = gain, decay = Dsp.DecayPerSample(decaySeconds, sr);
        for (int j = 0; j < length; j++)
        {
            // Once the glide is over the pitch stays at its target while the level goes on
            // decaying.
            if (j < glide) hz *= glideStep;
            // A pitch above the limit is held at 0.45 of the sample rate rather than silenced as
            // in Partial.
            phase = Dsp.Step(phase, Math.Min(hz, 0.45 * sr) / sr);
            bus.Add(start + j, Dsp.Sine(phase) * amp * Dsp.Edges(j, length, attack, release));
            amp *= decay;
        }
    }

    /// <summary>A struck bell: inharmonic partials, the high ones dying first, plus a beating twin of the fundamental.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(Bus bus, int start, double hz, float gain, double ringSeconds)
    {
        // The three tables are read by the same index and must stay equal in length. The top
        // partial of a bell rings for only 0.16 of ringSeconds.
        ReadOnlySpan<double> ratios = [1.0, 2.0, 2.76, 4.07, 5.43];
        ReadOnlySpan<float> amps = [1f, 0.45f, 0.35f, 0.18f, 0.12f];
        ReadOnlySpan<double> decays = [1.0, 0.6, 0.44, 0.24, 0.16];
        int length = bus.Length - start;
        for (int p = 0; p < ratios.Length; p++)
            Partial(bus, start, length, hz * ratios[p], gain * amps[p], ringSeconds * decays[p]);
        // The twin is 0.35 % sharp, so it drifts in and out of step with the fundamental: near
        // 1319 Hz that gives about 4.6 beats a second.
        Partial(bus, start, length, hz * 1.0035, gain * 0.5f, ringSeconds * 0.8);
    }

    // ---- pickups and interface -----------------------------------------------------------

    /// <summary>Coin: a bright square-ish B5 flicking up to a ringing E6.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Coin(Bus bus)
    {
        int sr = bus.SampleRate, n = bus.Length;
        int second = bus.At(0.058);
        // These are cycles per sample, which both Step and the pulse need.
        double low = Dsp.Hz(83) / sr, high = Dsp.Hz(88) / sr;
        double phase = 0.0;
        float ring = 1f, decay = Dsp.DecayPerSample(0.055, sr);
        // The level follows its target through a ~1 ms smoother so the jump to the second note cannot click.
        float env = 0f, smooth = 1f - Dsp.DecayPerSample(0.001, sr);
        for (int j = 0; j < n; j++)
        {
            double dt = j < second ? low : high;
            // One phase runs through both notes, so the waveform carries on unbroken when the
            // pitch changes.
            phase = Dsp.Step(phase, dt);
            float tone = 0.45f * Dsp.Pulse(phase, dt, 0.5) + 0.55f * Dsp.Sine(phase) + 0.15f * Dsp.Sine(2.0 * phase);
            float target = 0.8f;
            // The first note holds at 0.8. The ring starts to decay only here, so the second note
            // enters at full level however long the first one lasts.
            if (j >= second)
            {
                target = ring;
                ring *= decay;
            }
            // Starting from zero, the smoother also serves as the fade-in of the first note.
            env += smooth * (target - env);
            bus.Add(j, tone * env);
        }
    }

    /// <summary>Power-up pickup: a fast rising C-major arpeggio over a glide, sprinkled with sparkles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PowerUp(Bus bus)
    {
        var noise = new Noise(Noise.Seed("powerup"));
        int n = bus.Length;
        ReadOnlySpan<int> notes = [84, 88, 91, 96, 100];
        for (int k = 0; k < notes.Length; k++)
        {
            // Notes enter 45 ms apart, at 0, 45, 90, 135 and 180 ms, and ring over one another
            // because each may last to the end of the bus.
            int start = bus.At(0.045 * k);
            double hz = Dsp.Hz(notes[k]);
            float gain = k == notes.Length - 1 ? 0.5f : 0.4f;
            double decay = k == notes.Length - 1 ? 0.1 : 0.07;
            Partial(bus, start, n - start, hz, gain, decay);
            Partial(bus, start, n - start, hz * 2.0, gain * 0.3f, decay * 0.6);
            Partial(bus, start, n - start, hz * 3.0, gain * 0.12f, decay * 0.4);
        }
        // The glide climbs two octaves in 300 ms and is then held for the last 20 ms, under a slow
        // 30 ms attack that keeps it behind the notes.
        Chirp(bus, 0, bus.Samples(0.32), 700.0, 2800.0, 0.3, 0.15f, 0.15, 0.03);
        for (int k = 0; k < 18; k++)
        {
            // Multiplying two random draws crowds the sparkles toward the start: two draws of 0.5
            // give 0.10 s, not the middle of the range.
            int start = bus.At(0.32 * noise.Unit() * noise.Unit() + 0.02);
            // Arguments are evaluated left to right, so pitch is drawn before level. Reordering or
            // adding draws changes every later sparkle.
            Partial(bus, start, bus.Samples(0.04), noise.Range(5000f, 9000f), noise.Range(0.06f, 0.14f), 0.008, 0.001);
        }
    }

    /// <summary>High-score fanfare: brass triplets climbing C–F–G to a held high C with timpani and cymbal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fanfare(Bus bus)
    {
        var noise = new Noise(Noise.Seed("fanfare"));
        // This second bus gathers what goes to the reverb, so the dry and wet balance can differ
        // by instrument; the timpani stay out of it.
        Bus room = bus.Sibling();
        int[] c = [72, 76, 79], f = [77, 81, 84], g = [79, 83, 86], top = [72, 84, 88, 91];
        // Each short chord is held 100 ms and released over 120 ms, so it still sounds when the
        // next one enters 140 ms after it.
        Brass(bus, room, bus.At(0.00), bus.Samples(0.10), c, 0.32f);
        Brass(bus, room, bus.At(0.14), bus.Samples(0.10), c, 0.32f);
        Brass(bus, room, bus.At(0.28), bus.Samples(0.10), c, 0.32f);
        Brass(bus, room, bus.At(0.42), bus.Samples(0.22), f, 0.34f);
        Brass(bus, room, bus.At(0.70), bus.Samples(0.22), g, 0.36f);
        Brass(bus, room, bus.At(1.00), bus.Samples(0.78), top, 0.34f);
        Timpani(bus, bus.At(0.00), 36, 0.5f, ref noise);
        Timpani(bus, bus.At(0.70), 43, 0.45f, ref noise);
        Timpani(bus, bus.At(1.00), 36, 0.6f, ref noise);
        // The cymbal is rendered once and mixed twice, dry and as reverb send. It draws from the
        // same noise after the drums, so moving this line alters both.
        float[] cymbal = Instruments.Crash(bus.SampleRate, ref noise);
        bus.Mix(bus.At(1.00), cymbal, 0.18f);
        room.Mix(bus.At(1.00), cymbal, 0.06f);
        // The reverb has to come after everything has been added to the room bus, or the later
        // sounds would stay dry.
        Fx.Apply(room, new Room(0.78f, 4500.0, bus.SampleRate), bus, 0.4f);
    }

    /// <summary>
    /// Plays a chord with two saws per note through one shared low-pass, whose cutoff bursts open
    /// and sinks back. The result goes to the bus and, at half level, to the reverb send.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Brass(Bus bus, Bus room, int start, int hold, IReadOnlyList<int> notes, float gain)
    {
        int sr = bus.SampleRate;
        int release = bus.Samples(0.12);
        // Release comes on top of hold, and the sum is cut at the end of the bus.
        int length = Math.Min(hold + release, bus.Length - start);
        int attack = bus.Samples(0.018);
        int voices = notes.Count * 2;
        Span<double> phase = stackalloc double[voices];
        Span<double> baseInc = stackalloc double[voices];
        for (int v = 0; v < voices; v++)
        {
            // Voices come in pairs, the even one 0.2 % flat and the odd one 0.2 % sharp: voice 5
            // is the sharp copy of notes[2].
            baseInc[v] = Dsp.Hz(notes[v / 2]) * (v % 2 == 0 ? 0.998 : 1.002) / sr;
            // Spreading the start phases (0, 0.29, 0.58, 0.87, 0.16 and so on) keeps the saws from
            // all jumping together at the onset.
            phase[v] = v * 0.29 % 1.0;
        }
        // The filter follows the first note, so chords are listed from the lowest note up.
        double lowest = Dsp.Hz(notes[0]);
        var filter = new Svf(2000.0, 1.2, sr);
        int blatRise = bus.Samples(0.03);
        float blatDecay = Dsp.DecayPerSample(0.18, sr), blatTail = 1f;
        double vib = 0.0;
        int vibDelay = bus.Samples(0.25);
        float norm = 1f / voices;
        for (int j = 0; j < length; j++)
        {
            // Brightness climbs from 0 to 1 in 30 ms, then sinks toward 0.4. Both branches meet at
            // 1, so the cutoff does not jump at the change.
            float blat = j < blatRise ? (float)j / blatRise : 0.4f + 0.6f * blatTail;
            if (j >= blatRise) blatTail *= blatDecay;
            // The cutoff runs from 1.5 to 8.5 times the lowest note and settles toward 4.3 times.
            // Retuning every 16 samples saves work, and doing it at sample 0 replaces the initial
            // 2000 Hz before any sound passes.
            if ((j & 15) == 0) filter.Tune(lowest * (1.5 + 7.0 * blat), 1.2, sr);
            vib = Dsp.Step(vib, 5.5 / sr);
            // Vibrato of 0.4 % begins after 250 ms; the 100 ms chords last 220 ms with their
            // release and never reach it.
            double wobble = j > vibDelay ? 1.0 + 0.004 * Dsp.Sine(vib) : 1.0;
            float sum = 0f;
            for (int v = 0; v < voices; v++)
            {
                double dt = baseInc[v] * wobble;
                phase[v] = Dsp.Step(phase[v], dt);
                sum += Dsp.Saw(phase[v], dt);
            }
            float env = j < attack ? (float)j / attack : 1f;
            if (j >= hold) env *= 1f - (float)(j - hold) / release;
            float s = gain * filter.Low(sum * norm) * env;
            bus.Add(start + j, s);
            room.Add(start + j, 0.5f * s);
        }
    }

    /// <summary>
    /// Adds one drum stroke: a decaying tone that starts about 6 % sharp and sinks to pitch, under
    /// a very short thump of low-passed noise. The generator is passed by reference so that the
    /// next stroke continues the sequence instead of repeating it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Timpani(Bus bus, int start, int midi, float gain, ref Noise noise)
    {
        int sr = bus.SampleRate;
        int length = Math.Min(bus.Samples(0.6), bus.Length - start);
        double hz = Dsp.Hz(midi), phase = 0.0;
        float amp = 1f, decay = Dsp.DecayPerSample(0.28, sr);
        float thump = 1f, thumpDecay = Dsp.DecayPerSample(0.012, sr);
        var low = new Svf(600.0, 0.8, sr);
        var bend = new Decay(0.05, sr, 0.06f);
        for (int j = 0; j < length; j++)
        {
            phase = Dsp.Step(phase, hz * (1.0 + bend.Next()) / sr);
            float v = (Dsp.Sine(phase) + 0.3f * Dsp.Sine(1.5 * phase)) * amp + 0.6f * low.Low(noise.Next()) * thump;
            amp *= decay;
            thump *= thumpDecay;
            bus.Add(start + j, gain * v * Dsp.Edges(j, length, 3, bus.Samples(0.05)));
        }
    }

    /// <summary>Letter pickup: two chiming bells a fifth apart, an octave bell on top, and a shimmer of sparkles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Chime(Bus bus)
    {
        var noise = new Noise(Noise.Seed("letter"));
        Bus room = bus.Sibling();
        // Bells and sparkles are rendered only to the room bus, which then supplies both the dry
        // sound and the reverb.
        Bell(room, 0, Dsp.Hz(88), 0.5f, 0.5);
        Bell(room, bus.At(0.09), Dsp.Hz(95), 0.4f, 0.45);
        Bell(room, bus.At(0.18), Dsp.Hz(100), 0.22f, 0.35);
        for (int k = 0; k < 26; k++)
        {
            int start = bus.At(0.04 + 0.55 * noise.Unit());
            Partial(room, start, bus.Samples(0.05), noise.Range(3500f, 7500f), noise.Range(0.03f, 0.09f), 0.014, 0.001);
        }
        // The dry copy goes in at full level before the reverb is applied. Writing to Data
        // directly relies on both buses having the same length.
        for (int i = 0; i < bus.Length; i++) bus.Data[i] += room.Data[i];
        Fx.Apply(room, new Room(0.7f, 6000.0, bus.SampleRate), bus, 0.35f);
    }

    /// <summary>UI button: a soft, quickly falling pop with a faint click on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Button(Bus bus)
    {
        var noise = new Noise(Noise.Seed("button"));
        int sr = bus.SampleRate, n = bus.Length;
        var click = new Svf(3000.0, 1.5, sr);
        double phase = 0.0;
        // The drop is added to 520 Hz below, so the pop starts near 1120 Hz and falls within a few
        // milliseconds.
        Decay drop = new(0.008, sr, 600f), pop = new(0.018, sr), tick = new(0.0015, sr, 0.3f);
        for (int j = 0; j < n; j++)
        {
            phase = Dsp.Step(phase, (520.0 + drop.Next()) / sr);
            bus.Add(j, Dsp.Sine(phase) * pop.Next() + click.Band(noise.Next()) * tick.Next());
        }
    }

    /// <summary>Object pickup: a soft blip that chirps upward.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Blip(Bus bus)
    {
        int n = bus.Length;
        Chirp(bus, 0, n, 420.0, 1300.0, 0.07, 0.8f, 0.05, 0.003);
        // This layer keeps exactly an octave above the first and dies twice as fast, so only the
        // onset is bright.
        Chirp(bus, 0, n, 840.0, 2600.0, 0.07, 0.15f, 0.025, 0.003);
        Partial(bus, 0, bus.Samples(0.05), 160.0, 0.3f, 0.012, 0.001);
    }

    /// <summary>Clock tick: a tight wooden click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tick(Bus bus)
    {
        var noise = new Noise(Noise.Seed("tick"));
        int sr = bus.SampleRate, n = bus.Length;
        var band = new Svf(4200.0, 3.5, sr);
        var snap = new Decay(0.0015, sr, 0.8f);
        // The click lands a couple of milliseconds in, so the clip itself still opens in silence.
        int at = bus.At(0.003), attack = bus.Samples(0.0005);
        // Here j counts from the click rather than from the clip, so the 0.5 ms attack ramp starts
        // where the sound does.
        for (int j = 0; at + j < n; j++)
            bus.Add(at + j, band.Band(noise.Next()) * snap.Next() * Math.Min(1f, (float)j / attack));
        Partial(bus, at, n - at, 2300.0, 0.6f, 0.005, 0.0005);
        Partial(bus, at, n - at, 1150.0, 0.3f, 0.009, 0.0005);
    }

    // ---- movement ------------------------------------------------------------------------

    /// <summary>Swipe: a short whoosh of noise whose band sweeps upward.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Swipe(Bus bus)
    {
        var noise = new Noise(Noise.Seed("swipe"));
        int sr = bus.SampleRate, n = bus.Length;
        var band = new Svf(450.0, 2.0, sr);
        var air = new Svf(6000.0, 0.7, sr);
        for (int j = 0; j < n; j++)
        {
            // Dividing by n - 1 brings x to exactly 1 on the last sample, so the bus needs at
            // least two samples.
            double x = (double)j / (n - 1);
            // The sweep is geometric, equal time for equal musical intervals: halfway through, the
            // band sits near 1375 Hz.
            if ((j & 7) == 0) band.Tune(450.0 * Math.Pow(4200.0 / 450.0, x), 2.0, sr);
            float nz = noise.Next();
            bus.Add(j, (band.Band(nz) + 0.07f * air.High(nz)) * Dsp.Hump(x, 0.45));
        }
    }

    /// <summary>Roll: a downward swoosh over a tumbling low rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SwooshDown(Bus bus)
    {
        var noise = new Noise(Noise.Seed("roll"));
        int sr = bus.SampleRate, n = bus.Length;
        var band = new Svf(3200.0, 1.3, sr);
        var rumble = new Svf(220.0, 0.8, sr);
        for (int j = 0; j < n; j++)
        {
            double x = (double)j / (n - 1);
            if ((j & 7) == 0) band.Tune(3200.0 * Math.Pow(260.0 / 3200.0, x), 1.3, sr);
            float nz = noise.Next();
            float tumble = 1f + 0.5f * Dsp.Sine(16.0 * j / sr);
            // One noise value feeds both filters. The swoosh is shaped to peak early, at 0.3 of
            // the clip, and the rumble in the middle, so the weight moves downward.
            float v = band.Band(nz) * Dsp.Hump(x, 0.3) + 1.6f * rumble.Low(nz) * tumble * Dsp.Hump(x, 0.5);
            bus.Add(j, v);
        }
    }

    /// <summary>
    /// Running: four footfalls a loop on gravel, alternating feet, over the soft swish of
    /// clothes and air that rises and falls with the stride. The loop point sits between steps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Footsteps(Bus bus)
    {
        var noise = new Noise(Noise.Seed("running"));
        int sr = bus.SampleRate, n = bus.Length;
        var swish = new Svf(1200.0, 0.6, sr);
        // Both passes start from this saved generator, so the filter goes from pass one into pass
        // two just as the loop's end leads back to its start.
        Noise start = noise;
        for (int pass = 0; pass < 2; pass++)
        {
            // Two passes over the loop, keeping the second, so the filter is settled at the start.
            noise = start;
            // Four cycles over n samples end on a whole cycle, so the swish matches at the loop
            // point and swells once per footfall.
            double stride = 0.0, strideDt = 4.0 / n;
            for (int i = 0; i < n; i++)
            {
                float v = 0.06f * swish.Band(noise.Next()) * (0.75f + 0.25f * Dsp.Sine(stride));
                stride = Dsp.Step(stride, strideDt);
                if (pass == 1) bus.Add(i, v);
            }
        }
        ReadOnlySpan<double> nudge = [0.0, 0.006, -0.004, 0.003];
        double beat = (double)n / sr / 4.0;
        // In a one-second loop the steps land at 0.100, 0.356, 0.596 and 0.853 s; the nudges keep
        // them from sounding mechanical. The noise runs on between steps, so no two crunch alike.
        for (int k = 0; k < 4; k++)
            Footfall(bus, bus.At(beat * (k + 0.4) + nudge[k]), k % 2 == 0 ? 1f : 0.82f, ref noise);
    }

    /// <summary>
    /// Adds one step from three layers with their own decays: a low thud, a grainy crunch and a
    /// brief high hiss.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Footfall(Bus bus, int start, float gain, ref Noise noise)
    {
        int sr = bus.SampleRate;
        int length = bus.Samples(0.13);
        var crunch = new Svf(2000.0, 0.9, sr);
        var scuff = new Svf(5000.0, 0.7, sr);
        int grainLength = bus.Samples(0.0025);
        float grain = 1f, body = 1f, bodyDecay = Dsp.DecayPerSample(0.03, sr);
        float grit = 1f, gritDecay = Dsp.DecayPerSample(0.035, sr);
        float hiss = 1f, hissDecay = Dsp.DecayPerSample(0.015, sr);
        double phase = 0.0;
        var knock = new Decay(0.01, sr, 40f);
        int attack = bus.Samples(0.003), release = bus.Samples(0.02);
        for (int j = 0; j < length; j++)
        {
            // A new random level every 2.5 ms breaks the smooth noise into separate grains, like
            // gravel. The grain length is a divisor, so it must not be zero.
            if (j % grainLength == 0) grain = noise.Range(0.15f, 1f);
            phase = Dsp.Step(phase, (62.0 + knock.Next()) / sr);
            float nz = noise.Next();
            float v = 0.7f * Dsp.Sine(phase) * body + 0.6f * crunch.Band(nz) * grain * grit + 0.2f * scuff.High(nz) * hiss;
            body *= bodyDecay;
            grit *= gritDecay;
            hiss *= hissDecay;
            bus.Add(start + j, gain * v * Dsp.Edges(j, length, attack, release));
        }
    }

    /// <summary>Flying: rushing wind with gusts and a faint whistle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Wind(Bus bus)
    {
        var noise = new Noise(Noise.Seed("flying"));
        int sr = bus.SampleRate, n = bus.Length;
        var broad = new Svf(900.0, 0.7, sr);
        var gust = new Svf(650.0, 2.2, sr);
        var whistle = new Svf(1700.0, 9.0, sr);
        int rise = bus.Samples(0.3), fall = bus.Samples(0.4);
        for (int j = 0; j < n; j++)
        {
            double t = (double)j / sr;
            if ((j & 15) == 0)
            {
                // The two slow waves add up to at most 1.1 octaves either way, so the gust band
                // stays between about 303 and 1393 Hz.
                gust.Tune(650.0 * Math.Pow(2.0, 0.8 * Dsp.Sine(0.55 * t) + 0.3 * Dsp.Sine(1.3 * t + 0.15)), 2.2, sr);
                whistle.Tune(1700.0 * (1.0 + 0.15 * Dsp.Sine(0.8 * t)), 9.0, sr);
            }
            float nz = noise.Next();
            float swell = 0.75f + 0.25f * Dsp.Sine(0.9 * t + 0.08);
            float v = (0.8f * broad.Low(nz) + 0.9f * gust.Band(nz) + 0.35f * whistle.Band(nz)) * swell;
            float env = 1f;
            // The fade-in uses the rising half of the hump and the fade-out its falling half, so
            // both meet the steady level at the peak.
            if (j < rise) env = Dsp.Hump(0.5 * j / rise, 0.5);
            else if (j > n - fall) env = Dsp.Hump(0.5 + 0.5 * (j - (n - fall)) / fall, 0.5);
            bus.Add(j, v * env);
        }
    }

    /// <summary>Jetpack: a looping rocket roar — low rumble, a fluttering mid roar, an engine hum and hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Jetpack(Bus bus)
    {
        int sr = bus.SampleRate, n = bus.Length;
        // Every periodic part completes a whole number of cycles per loop, and the filters are
        // run over the loop twice so they are already in their steady state at the start.
        long Cycles(double hz) => Math.Max(1, (long)Math.Round(hz * n / sr));
        // Rounding shifts each rate slightly to fit the loop: in 4 s, 0.67 Hz makes 2.68 cycles,
        // becomes 3 and plays at 0.75 Hz. The minimum of 1 keeps a slow part moving in a short
        // loop.
        long hum = Cycles(62.0), hum2 = Cycles(93.0), flutter = Cycles(14.0), drift = Cycles(0.67);
        double humDt = (double)hum / n, hum2Dt = (double)hum2 / n;
        double flutterDt = (double)flutter / n, driftDt = (double)drift / n;
        var start = new Noise(Noise.Seed("jetpack"));
        var rumble = new Svf(140.0, 0.7, sr);
        var roar = new Svf(750.0, 0.8, sr);
        var hiss = new Svf(5000.0, 0.7, sr);
        var humTone = new Svf(500.0, 0.9, sr);
        for (int pass = 0; pass < 2; pass++)
        {
            // Noise and phases restart with each pass while the filters, declared outside, keep
            // their state. Moving the filters inside would undo the settling.
            var noise = start;
            double humPhase = 0.0, hum2Phase = 0.0, flutterPhase = 0.0, driftPhase = 0.0;
            for (int i = 0; i < n; i++)
            {
                float nz = noise.Next();
                float flap = 1f + 0.3f * Dsp.Sine(flutterPhase);
                float sway = 1f + 0.2f * Dsp.Sine(driftPhase);
                float engine = humTone.Low(0.6f * Dsp.Saw(humPhase, humDt) + 0.4f * Dsp.Pulse(hum2Phase, hum2Dt, 0.4));
                humPhase = Dsp.Step(humPhase, humDt);
                hum2Phase = Dsp.Step(hum2Phase, hum2Dt);
                flutterPhase = Dsp.Step(flutterPhase, flutterDt);
                driftPhase = Dsp.Step(driftPhase, driftDt);
                float v = 1.4f * rumble.Low(nz) + 0.55f * roar.Band(nz) * flap + 0.2f * hiss.High(nz) * sway + 0.35f * engine;
                if (pass == 1) bus.Add(i, v);
            }
        }
    }

    // ---- crashes and falls ---------------------------------------------------------------

    /// <summary>Death: a comic bonk and crash, then a descending, wah-wah-ing trombone slide.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ComicCrash(Bus bus)
    {
        var noise = new Noise(Noise.Seed("death"));
        int sr = bus.SampleRate, n = bus.Length;

        int bonkLength = bus.Samples(0.3);
        double bonk = 0.0, knock = 0.0;
        var debris = new Svf(3500.0, 0.7, sr);
        var rattle = new Svf(900.0, 2.0, sr);
        Decay drop = new(0.035, sr, 650f), body = new(0.09, sr), crunch = new(0.05, sr, 0.5f), shake = new(0.1, sr, 0.3f);
        for (int j = 0; j < bonkLength; j++)
        {
            double hz = 180.0 + drop.Next();
            bonk = Dsp.Step(bonk, hz / sr);
            // The knock has its own phase because 2.4 is not a whole multiple, and reusing the
            // bonk's phase would break the wave at each wrap.
            knock = Dsp.Step(knock, 2.4 * hz / sr);
            float nz = noise.Next();
            float v = (Dsp.Sine(bonk) + 0.3f * Dsp.Sine(knock)) * body.Next()
                + debris.Low(nz) * crunch.Next()
                + rattle.Band(nz) * shake.Next();
            bus.Add(j, v * Dsp.Edges(j, bonkLength, 2, bus.Samples(0.03)));
        }

        // The slide enters at 220 ms, under the last 80 ms of the bonk, and fills the rest of the
        // clip.
        int wahStart = bus.At(0.22), wahLength = n - wahStart;
        var wah = new Svf(800.0, 4.0, sr);
        // The pitch falls to a third over the whole wah, passing about 191 Hz halfway.
        double phase = 0.0, slide = 330.0, slideStep = Math.Pow(110.0 / 330.0, 1.0 / wahLength);
        int attack = bus.Samples(0.03), release = bus.Samples(0.25);
        for (int j = 0; j < wahLength; j++)
        {
            double t = (double)j / sr;
            double hz = slide * (1.0 + 0.015 * Dsp.Sine(6.0 * t));
            slide *= slideStep;
            double dt = hz / sr;
            phase = Dsp.Step(phase, dt);
            if ((j & 15) == 0)
            {
                // The offset of a quarter cycle starts the wave at its crest, so the filter begins
                // closed and opens about three times a second.
                double open = 0.5 - 0.5 * Dsp.Sine(3.2 * t + 0.25);
                // The cutoff is a multiple of the current pitch, 1.2 to 5.7 times, so the wah
                // keeps its character as the slide descends.
                wah.Tune(hz * (1.2 + 4.5 * open), 4.0, sr);
            }
            float osc = 0.6f * Dsp.Saw(phase, dt) + 0.4f * Dsp.Pulse(phase, dt, 0.5);
            bus.Add(wahStart + j, 0.6f * wah.Low(osc) * Dsp.Edges(j, wahLength, attack, release));
        }
    }

    /// <summary>Hit by a train car: a metallic clank with a smaller rebound clank.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Clank(Bus bus)
    {
        var noise = new Noise(Noise.Seed("hitCar"));
        MetalHit(bus, 0, 1f, 1.0, ref noise);
        // The rebound comes 85 ms later, quieter and 3 % higher; it draws fresh noise, so it is
        // not a plain copy.
        MetalHit(bus, bus.At(0.085), 0.45f, 1.03, ref noise);
    }

    /// <summary>
    /// Strikes metal by ringing a fixed set of inharmonic partials to the end of the bus, then adds
    /// a short noise impact and a 95 Hz thud. The tune factor moves the partials but not the thud.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MetalHit(Bus bus, int start, float gain, double tune, ref Noise noise)
    {
        ReadOnlySpan<double> hz = [437, 1093, 1516, 2187, 2871, 3659, 5113];
        ReadOnlySpan<float> amps = [1f, 0.8f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f];
        ReadOnlySpan<double> decays = [0.3, 0.22, 0.18, 0.12, 0.1, 0.07, 0.05];
        int length = bus.Length - start;
        for (int p = 0; p < hz.Length; p++)
        {
            Partial(bus, start, length, hz[p] * tune, 0.3f * gain * amps[p], decays[p], 0.0005);
            // A weaker twin 0.6 % sharp makes each partial shimmer, at about 2.6 beats a second
            // for the lowest.
            Partial(bus, start, length, hz[p] * tune * 1.006, 0.15f * gain * amps[p], decays[p] * 0.9, 0.0005);
        }
        int sr = bus.SampleRate;
        int hitLength = Math.Min(bus.Samples(0.12), length);
        var high = new Svf(1200.0, 0.7, sr);
        double thud = 0.0;
        Decay impact = new(0.012, sr, 0.8f), body = new(0.05, sr, 0.6f);
        for (int j = 0; j < hitLength; j++)
        {
            thud = Dsp.Step(thud, 95.0 / sr);
            float v = high.High(noise.Next()) * impact.Next() + Dsp.Sine(thud) * body.Next();
            bus.Add(start + j, gain * v * Dsp.Edges(j, hitLength, 2, bus.Samples(0.02)));
        }
    }

    /// <summary>Splash into water: impact, spray and a burst of rising bubbles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Splash(Bus bus)
    {
        var noise = new Noise(Noise.Seed("waterFall"));
        int sr = bus.SampleRate, n = bus.Length;
        var impact = new Svf(4500.0, 0.7, sr);
        var spray = new Svf(2800.0, 0.7, sr);
        double plop = 0.0;
        Decay sink = new(0.03, sr, 50f), hit = new(0.05, sr), body = new(0.06, sr, 0.6f), mist = new(0.22, sr, 0.45f);
        int mistRise = bus.Samples(0.01);
        for (int j = 0; j < n; j++)
        {
            plop = Dsp.Step(plop, (60.0 + sink.Next()) / sr);
            float nz = noise.Next();
            float v = impact.Low(nz) * hit.Next()
                + Dsp.Sine(plop) * body.Next()
                + spray.Band(nz) * mist.Next() * Math.Min(1f, (float)j / mistRise);
            bus.Add(j, v);
        }
        for (int k = 0; k < 28; k++)
        {
            // The power of 1.7 gathers bubbles near the impact: a draw of 0.5 lands at about 0.24
            // s, and the latest start is near 0.72 s.
            double at = 0.02 + 0.7 * Math.Pow(noise.Unit(), 1.7);
            double life = noise.Range(0.04f, 0.09f);
            double hz = noise.Range(450f, 1900f);
            int start = bus.At(at);
            int length = Math.Min(bus.Samples(life), n - start);
            // Later bubbles are quieter: one starting at 0.5 s gets half its drawn level.
            float gain = noise.Range(0.15f, 0.35f) * (float)(1.0 - at);
            // The pitch rises 1.9 times over exactly the bubble's life, and the decay is a third
            // of that life, so short bubbles also fade faster.
            Chirp(bus, start, length, hz, hz * 1.9, life, gain, life / 3.0, 0.001);
        }
    }

    /// <summary>Falling: a cartoon slide whistle gliding down with vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WhistleDown(Bus bus)
    {
        var noise = new Noise(Noise.Seed("fallScream"));
        int sr = bus.SampleRate, n = bus.Length;
        var breath = new Svf(1900.0, 6.0, sr);
        double phase = 0.0;
        int attack = bus.Samples(0.025), release = bus.Samples(0.2);
        // The fall to 260 Hz is timed in seconds, not by clip length, so a clip longer than 0.95 s
        // keeps sliding below it.
        double slide = 1900.0, slideStep = Math.Pow(260.0 / 1900.0, 1.0 / (0.95 * sr));
        for (int j = 0; j < n; j++)
        {
            double t = (double)j / sr;
            double hz = slide * (1.0 + 0.018 * Dsp.Sine(7.0 * t));
            slide *= slideStep;
            phase = Dsp.Step(phase, hz / sr);
            // The noise band follows the whistle's pitch, vibrato included, so the breath blends
            // with the tone.
            if ((j & 15) == 0) breath.Tune(hz, 6.0, sr);
            float v = Dsp.Sine(phase) + 0.15f * Dsp.Sine(2.0 * phase) + 0.25f * breath.Band(noise.Next());
            bus.Add(j, v * Dsp.Edges(j, n, attack, release));
        }
    }
}
