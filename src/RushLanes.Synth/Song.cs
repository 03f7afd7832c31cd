namespace RushLanes.Synth;

/// <summary>
/// A tune on a sixteenth-note grid: one chord per bar and a lead line written as
/// "NOTE/steps" tokens (a rest is "-"), bars separated by '|'.
/// </summary>
internal sealed class Song
{
    public const int StepsPerBar = 16;

    public Song(double bpm, string chords, string melody)
    {
        Bpm = bpm;
        Chords = chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Melody = ParseMelody(melody, Chords.Length);
    }

    public double Bpm { get; }

    public string[] Chords { get; }

    public IReadOnlyList<(int Step, int Steps, int Midi)> Melody { get; }

    public int Bars => Chords.Length;

    public double Seconds => Bars * 4 * 60.0 / Bpm;

    /// <summary>Samples per sixteenth note.</summary>
    public double StepSamples(int sampleRate) => sampleRate * 15.0 / Bpm;

    private static List<(int, int, int)> ParseMelody(string text, int bars)
    {
        var notes = new List<(int, int, int)>();
        string[] barTexts = text.Split('|');
        if (barTexts.Length != bars)
            throw new InvalidOperationException($"Melody has {barTexts.Length} bars, chords have {bars}.");
        for (int bar = 0; bar < barTexts.Length; bar++)
        {
            int step = bar * StepsPerBar;
            foreach (string token in barTexts[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = token.Split('/');
                int steps = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "-") notes.Add((step, steps, NoteNumber(parts[0])));
                step += steps;
            }
            if (step != (bar + 1) * StepsPerBar)
                throw new InvalidOperationException($"Melody bar {bar + 1} does not fill the bar.");
        }
        return notes;
    }

    private static int PitchClass(char letter) => letter switch
    {
        'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
        _ => throw new FormatException($"Unknown note letter '{letter}'."),
    };

    /// <summary>MIDI number of a note name such as "C4" (= 60), "F#5" or "Bb3".</summary>
    public static int NoteNumber(string name)
    {
        int pc = PitchClass(name[0]);
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        int octave = name[i] - '0';
        return 12 * (octave + 1) + pc;
    }

    /// <summary>The triad of a chord symbol ("C", "Am", "F#m"...), each note placed in [low, low + 11].</summary>
    public static int[] Voicing(string chord, int low)
    {
        int root = RootClass(chord);
        bool minor = chord.EndsWith('m');
        int[] notes = [root, root + (minor ? 3 : 4), root + 7];
        for (int n = 0; n < notes.Length; n++)
            notes[n] = Place(notes[n], low);
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The chord's root placed in [low, low + 11].</summary>
    public static int Root(string chord, int low) => Place(RootClass(chord), low);

    private static int Place(int pitchClass, int low) => low + (((pitchClass - low) % 12) + 12) % 12;

    private static int RootClass(string chord)
    {
        int root = PitchClass(chord[0]);
        if (chord.Length > 1 && chord[1] == '#') root++;
        else if (chord.Length > 1 && chord[1] == 'b') root--;
        return (root + 12) % 12;
    }
}
