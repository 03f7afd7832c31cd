using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>One word of the daily challenge: its letters, a pickup template and a grey and a green sprite per letter.</summary>
public sealed class Words
{
    public List<char> Alphabets = new();
    public List<Prefab> CollectableAlphabets = new();
    /// <summary>The picked flags a new day starts with: all false.</summary>
    public List<bool> IsAlphabetPicked = new();
    public string[] GreyAlphabet = Array.Empty<string>();
    public string[] GreenAlphabet = Array.Empty<string>();

    /// <summary>The word as text, "JUMP".</summary>
    public string Text => new(Alphabets.ToArray());
}

/// <summary>The sprite keys of the letter tiles: a grey tile while a letter is still to find, a green one once picked up.</summary>
public static class LetterSprites
{
    public const string GreyPrefix = "letter.grey.";
    public const string GreenPrefix = "letter.green.";

    static readonly string[] grey = Make(GreyPrefix), green = Make(GreenPrefix);

    static string[] Make(string prefix)
    {
        var keys = new string[26];
        for (int i = 0; i < 26; i++) keys[i] = prefix + (char)('A' + i);
        return keys;
    }

    public static string Grey(char letter) => grey[Index(letter)];
    public static string Green(char letter) => green[Index(letter)];

    static int Index(char letter)
    {
        int i = char.ToUpperInvariant(letter) - 'A';
        if (i < 0 || i >= 26) throw new ArgumentOutOfRangeException(nameof(letter), letter, "letters are A to Z");
        return i;
    }

    /// <summary>The letter a tile sprite shows and whether it is the green one; false for any other key. Allocates nothing.</summary>
    public static bool TryParse(string? sprite, out char letter, out bool picked)
    {
        letter = '\0';
        picked = false;
        if (sprite == null) return false;
        if (sprite.Length == GreenPrefix.Length + 1 && sprite.StartsWith(GreenPrefix, StringComparison.Ordinal)) picked = true;
        else if (!(sprite.Length == GreyPrefix.Length + 1 && sprite.StartsWith(GreyPrefix, StringComparison.Ordinal))) return false;
        char c = sprite[^1];
        if (c < 'A' || c > 'Z') return false;
        letter = c;
        return true;
    }
}

/// <summary>Thrown for a mistake in the word list; the message starts with the line number.</summary>
public sealed class WordListFormatException(int line, string problem)
    : FormatException("line " + line.ToString(CultureInfo.InvariantCulture) + ": " + problem)
{
    public int Line { get; } = line;
}

/// <summary>
/// The daily words a designer writes in Content/Data/words.txt: one word a line, in the order they are
/// offered, 3 to 7 letters A to Z ("#" starts a comment line).
/// </summary>
public static class DailyWords
{
    public const string ResourceName = "RushLanes.Content.words.txt";
    public const int MinLetters = 3, MaxLetters = 7;

    public static IReadOnlyList<string> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var words = new List<string>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string word = line.ToUpperInvariant();
            if (word.Length < MinLetters || word.Length > MaxLetters)
                throw new WordListFormatException(n + 1, $"'{line}' has {word.Length} letters; a word needs {MinLetters} to {MaxLetters}");
            foreach (char c in word)
                if (c < 'A' || c > 'Z') throw new WordListFormatException(n + 1, $"'{line}' holds '{c}'; a word is made of the letters A to Z");
            words.Add(word);
        }
        if (words.Count == 0) throw new WordListFormatException(lines.Length, "the list has no words");
        return words;
    }

    public static IReadOnlyList<string> LoadShipped()
    {
        using var stream = typeof(DailyWords).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the game was built without its word list ({ResourceName})");
        using var reader = new StreamReader(stream);
        try { return Parse(reader.ReadToEnd()); }
        catch (WordListFormatException e) { throw new InvalidOperationException("words.txt " + e.Message, e); }
    }

    /// <summary>The challenge's record of one word, with the letter templates of <paramref name="letterTemplate"/>.</summary>
    public static Words Build(string word, Func<char, Prefab> letterTemplate)
    {
        var w = new Words
        {
            GreyAlphabet = new string[word.Length],
            GreenAlphabet = new string[word.Length],
        };
        for (int i = 0; i < word.Length; i++)
        {
            char c = word[i];
            w.Alphabets.Add(c);
            w.CollectableAlphabets.Add(letterTemplate(c));
            w.IsAlphabetPicked.Add(false);
            w.GreyAlphabet[i] = LetterSprites.Grey(c);
            w.GreenAlphabet[i] = LetterSprites.Green(c);
        }
        return w;
    }
}
