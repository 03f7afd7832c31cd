namespace RushLanes.Synth;

/// <summary>
/// The two music loops. Both are arranged bar by bar on a circular bus, so every note
/// and drum tail that rings past the last bar lands at the start of the loop.
/// </summary>
internal static class Music
{
    /// <summary>In-run track: 16 bars at 120 bpm in C major, verse then a lifted chorus.</summary>
    public static readonly Song Run = new(
        120.0,
        "C G Am F  C G F G  F G Em Am  F G C G",
        "E5/2 G5/2 C6/3 G5/1 A5/2 G5/2 E5/4 | D5/2 G5/2 B5/3 A5/1 G5/2 F5/2 D5/4 |" +
        "C5/2 E5/2 A5/3 G5/1 A5/2 B5/2 C6/4 | A5/3 G5/1 F5/2 E5/2 F5/2 A5/2 C6/2 A5/2 |" +
        "E5/2 G5/2 C6/3 D6/1 E6/2 D6/2 C6/4 | B5/2 A5/2 G5/3 A5/1 B5/2 D6/2 B5/4 |" +
        "A5/2 C6/2 A5/2 F5/2 G5/2 A5/2 F5/4 | G5/4 D5/2 G5/2 B5/2 A5/2 G5/2 F5/2 |" +
        "C6/3 A5/3 F5/2 A5/2 C6/2 D6/4 | B5/3 G5/3 D5/2 G5/2 B5/2 D6/4 |" +
        "E6/3 D6/3 B5/2 G5/2 B5/2 E6/4 | C6/3 B5/3 A5/2 E5/2 A5/2 C6/2 B5/2 |" +
        "A5/2 C6/2 F6/4 E6/2 D6/2 C6/4 | D6/2 B5/2 G5/4 A5/2 B5/2 D6/4 |" +
        "E6/3 D6/1 C6/2 G5/2 E5/2 G5/2 C6/4 | B5/2 D6/2 G5/2 B5/2 D6/2 B5/2 G5/2 F5/2");

    /// <summary>Menu track: the verse theme slowed to 80 bpm on a music box, pads and soft percussion.</summary>
    public static readonly Song Menu = new(
        80.0,
        "C G Am F  C G F G",
        "E5/4 G5/4 C6/4 G5/4 | D5/4 G5/4 B5/6 A5/2 | C5/4 E5/4 A5/4 C6/4 | A5/6 G5/2 F5/8 |" +
        "E5/4 G5/4 C6/4 E6/4 | D6/6 B5/2 G5/8 | A5/4 C6/4 A5/4 F5/4 | G5/8 A5/2 G5/2 F5/4");

    private static int[] OctaveBounce => [0, 12, 0, 12, 0, 12, 0, 12];
    private static int[] FifthBounce => [0, 12, 7, 12, 0, 12, 7, 12];

    public static void RenderRun(Bus main)
    {
        Song song = Run;
        int sr = main.SampleRate;
        double step = song.StepSamples(sr);
        int At(int s) => (int)Math.Round(s * step);
        var mix = new Arrangement(main.Length, main.Wrap);
        var voices = new VoiceCache();

        // A drum machine plays the same few samples over and over: render a handful of each.
        var noise = new Noise(Noise.Seed("bgm drums"));
        float[] kick = Instruments.Kick(sr);
        float[][] claps = [Instruments.Clap(sr, ref noise), Instruments.Clap(sr, ref noise)];
        float[][] closedHats = Variants(4, () => Instruments.Hat(sr, open: false, ref noise));
        float[][] openHats = Variants(4, () => Instruments.Hat(sr, open: true, ref noise));
        float[] crash = Instruments.Crash(sr, ref noise);
        float[] swell = Instruments.Swell(sr, 8 * step / sr, ref noise);
        int hits = 0;
        void Clap(int at, float gain)
        {
            float[] clap = claps[hits++ % claps.Length];
            mix.Add(at, clap, gain, room: 0.45f * gain);
        }

        int[] octave = OctaveBounce, fifth = FifthBounce;
        int bassHold = (int)(1.55 * step), legatoHold = (int)(2 * step);
        int barLength = (int)(16 * step);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            string chord = song.Chords[bar];
            int b0 = bar * Song.StepsPerBar;
            bool chorus = bar >= 8;
            bool fill = bar % 8 == 7;

            // Drums: four on the floor, claps on two and four, bouncing hats, a snare run into each section.
            for (int beat = 0; beat < 4; beat++)
                mix.Add(At(b0 + 4 * beat), kick, 0.85f);
            Clap(At(b0 + 4), 0.5f);
            if (!fill)
                Clap(At(b0 + 12), 0.5f);
            else
            {
                // Build-up into the next section: a rising snare roll with kicks, and a reversed cymbal.
                for (int k = 0; k < 4; k++)
                {
                    Clap(At(b0 + 12 + k), 0.28f + 0.09f * k);
                    if (k > 0) mix.Add(At(b0 + 12 + k), kick, 0.45f + 0.15f * k);
                }
                mix.Add(At(b0 + 16) - swell.Length, swell, 0.32f, room: 0.06f);
            }
            for (int s = 0; s < 16; s += 2)
            {
                bool open = s % 4 == 2;
                mix.Add(At(b0 + s), (open ? openHats : closedHats)[(bar + s) % 4], open ? 0.17f : 0.11f);
            }
            if (chorus)
                for (int s = 1; s < 16; s += 2)
                    mix.Add(At(b0 + s), closedHats[(bar + s) % 4], 0.05f);
            if (bar % 8 == 0)
                mix.Add(At(b0), crash, 0.3f, room: 0.09f);

            // Bass: bouncing octaves in the verse, octaves and fifths in the chorus.
            int root = Song.Root(chord, 36);
            int[] pattern = chorus ? fifth : octave;
            for (int k = 0; k < 8; k++)
            {
                int midi = root + pattern[k];
                // Going into a new section the last bass note is held right up to the downbeat.
                int hold = fill && k == 7 ? legatoHold : bassHold;
                mix.Add(At(b0 + 2 * k), voices.Get($"bass {midi} {hold}", () => Instruments.Bass(sr, hold, midi)), 0.42f);
            }

            // Harmony: off-beat stabs over a pad that opens up in the chorus.
            int[] stabNotes = Song.Voicing(chord, 60);
            float[] stab = voices.Get($"stab {chord}", () => Instruments.Stab(sr, stabNotes));
            float stabGain = chorus ? 0.2f : 0.17f;
            for (int s = 2; s < 16; s += 4)
                mix.Add(At(b0 + s), stab, stabGain, room: 0.12f);
            float[] pad = voices.Get($"pad {chord}", () => Chord(
                Song.Voicing(chord, 55), midi => voices.Get($"pad {midi}", () => Instruments.PadNote(sr, barLength, midi, 1500.0, 0.08, 0.25))));
            mix.Add(At(b0), pad, chorus ? 0.17f : 0.09f, room: 0.25f);
        }

        foreach (var (s, steps, midi) in song.Melody)
        {
            int hold = steps <= 2 ? (int)(steps * step * 0.82) : (int)((steps - 0.4) * step);
            float[] lead = voices.Get($"lead {midi} {hold}", () => Instruments.Lead(sr, hold, midi));
            mix.Add(At(s), lead, 0.36f, echo: 0.36f, room: 0.18f);
        }

        mix.Render(main, new Echo(3 * step / sr, 0.3f, 3000.0, sr), 0.22f, new Room(0.8f, 4000.0, sr), 0.35f, 3.0);
    }

    public static void RenderMenu(Bus main)
    {
        Song song = Menu;
        int sr = main.SampleRate;
        double step = song.StepSamples(sr);
        int At(int s) => (int)Math.Round(s * step);
        var mix = new Arrangement(main.Length, main.Wrap);
        var voices = new VoiceCache();

        var noise = new Noise(Noise.Seed("menu percussion"));
        float[] kick = Instruments.Kick(sr, knockHz: 55.0, bodyHz: 46.0);
        float[][] rims = Variants(2, () => Instruments.Rim(sr, ref noise));
        float[][] shakers = Variants(4, () => Instruments.Shaker(sr, ref noise));
        int[] arpQuarters = [0, 1, 2, 1];
        int[] arpEighths = [0, 1, 2, 3, 2, 1, 2, 1];
        int barLength = (int)(16 * step), half = (int)(7 * step);

        for (int bar = 0; bar < song.Bars; bar++)
        {
            string chord = song.Chords[bar];
            int b0 = bar * Song.StepsPerBar;
            int[] voicing = Song.Voicing(chord, 55);

            float[] pad = voices.Get($"pad {chord}", () => Chord(
                voicing, midi => voices.Get($"pad {midi}", () => Instruments.PadNote(sr, barLength, midi, 950.0, 0.6, 0.8))));
            mix.Add(At(b0), pad, 0.22f, room: 0.4f * 0.22f);

            int root = Song.Root(chord, 36);
            mix.Add(At(b0), voices.Get($"bass {root}", () => Instruments.SoftBass(sr, half, root)), 0.4f);
            bool last = bar == song.Bars - 1;
            int secondHalf = last ? (int)(8 * step) : half;
            mix.Add(At(b0 + 8), voices.Get($"bass {root + 7} {secondHalf}", () => Instruments.SoftBass(sr, secondHalf, root + 7)), 0.34f);

            mix.Add(At(b0), kick, 0.38f);
            mix.Add(At(b0 + 10), kick, 0.3f);
            for (int k = 0; k < 2; k++)
                mix.Add(At(b0 + 4 + 8 * k), rims[k], 0.17f, room: 0.085f);
            for (int s = 0; s < 16; s += 2)
                mix.Add(At(b0 + s), shakers[(bar + s / 2) % 4], s % 4 == 2 ? 0.07f : 0.045f);

            // Arpeggio: quarter notes at first, eighths in the second half for lift.
            int[] tones = [voicing[0], voicing[1], voicing[2], voicing[0] + 12];
            bool eighths = bar >= 4;
            int count = eighths ? 8 : 4;
            for (int k = 0; k < count; k++)
            {
                int midi = tones[eighths ? arpEighths[k] : arpQuarters[k]];
                int at = At(b0 + (eighths ? 2 : 4) * k);
                float[] pluck = voices.Get($"pluck {midi}", () => Instruments.Pluck(sr, midi));
                float gain = eighths ? 0.12f : 0.14f;
                mix.Add(at, pluck, gain, room: 0.6f * gain);
            }
            if (last)
            {
                // A harp run up the last beat carries the loop back to its first bar.
                int[] run = [67, 69, 71, 72, 74, 76, 77, 79];
                for (int k = 0; k < run.Length; k++)
                {
                    int midi = run[k];
                    int at = (int)Math.Round((b0 + 12 + 0.5 * k) * step);
                    float[] pluck = voices.Get($"pluck {midi}", () => Instruments.Pluck(sr, midi));
                    float gain = 0.08f + 0.012f * k;
                    mix.Add(at, pluck, gain, room: 0.6f * gain);
                }
            }
        }

        foreach (var (s, _, midi) in song.Melody)
        {
            float[] bell = voices.Get($"bell {midi}", () => Instruments.Bell(sr, midi));
            mix.Add(At(s), bell, 0.3f, echo: 0.3f, room: 0.24f);
        }

        mix.Render(main, new Echo(3 * step / sr, 0.35f, 2500.0, sr), 0.25f, new Room(0.84f, 3000.0, sr), 0.5f, 4.0);
    }

    /// <summary>A chord as the average of its notes, each note voice shared with every chord that holds it.</summary>
    private static float[] Chord(int[] notes, Func<int, float[]> note)
    {
        float[][] voices = notes.Select(note).ToArray();
        var chord = new Bus(voices.Max(v => v.Length), 1, wrap: false);
        foreach (float[] v in voices) chord.Mix(0, v, 1f / voices.Length);
        return chord.Data;
    }

    private static float[][] Variants(int count, Func<float[]> render)
    {
        var variants = new float[count][];
        for (int i = 0; i < count; i++) variants[i] = render();
        return variants;
    }
}

/// <summary>Each note or chord of an arrangement is rendered once and reused wherever it recurs.</summary>
internal sealed class VoiceCache
{
    readonly Dictionary<string, float[]> voices = new(StringComparer.Ordinal);

    public float[] Get(string key, Func<float[]> render) =>
        voices.TryGetValue(key, out float[]? v) ? v : voices[key] = render();
}
