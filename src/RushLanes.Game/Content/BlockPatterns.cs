using System.Globalization;
using System.Reflection;

namespace RushLanes.Game;

/// <summary>
/// One authored obstacle block: three lanes of cells, row 0 (nearest the runner) first in each
/// array. Row r stands at z = block origin + InitialTrainGap + TrainLength × r.
/// </summary>
public sealed record BlockPattern(string Name, float InitialTrainGap, ItemType[] LeftLane, ItemType[] CenterLane, ItemType[] RightLane)
{
    public int Rows => CenterLane.Length;

    /// <summary>The cells of lane 0 (left), 1 (centre) or 2 (right).</summary>
    public ItemType[] Lane(int lane) => lane switch
    {
        0 => LeftLane,
        1 => CenterLane,
        2 => RightLane,
        _ => throw new ArgumentOutOfRangeException(nameof(lane), lane, "lanes are 0, 1 and 2"),
    };

    /// <summary>The same block with the left and right lanes exchanged, as laid half of the time.</summary>
    public BlockPattern Mirrored() => this with { LeftLane = RightLane, RightLane = LeftLane };
}

/// <summary>Thrown for a mistake in a block file; the message starts with the line number.</summary>
public sealed class BlockFormatException(int line, string problem)
    : FormatException("line " + line.ToString(CultureInfo.InvariantCulture) + ": " + problem)
{
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads the obstacle blocks a designer writes in Content/Data/blocks.txt:
/// <code>
/// # comment
/// block zigzag gap 25
/// . T T
/// . . .
/// T T .
/// </code>
/// "block NAME" starts a block, "gap N" optionally sets how far its row 0 lies from the start of
/// its platform piece (150 when left out). Each following line is one row of three cells,
/// "." empty, "T" train car, "S" slanted train car, "B" barricade. The grid reads as the track
/// seen from behind the runner: the bottom line is row 0, the left column lane 0.
/// </summary>
public static class BlockPatterns
{
    public const string ResourceName = "RushLanes.Content.blocks.txt";

    /// <summary>The easy block every run opens with; all others are drawn at random.</summary>
    public const string FirstBlockName = "first";

    public const float TrainLength = 25f;
    public const float PieceLength = 250f;
    public const float DefaultInitialTrainGap = 150f;

    public static IReadOnlyList<BlockPattern> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var blocks = new List<BlockPattern>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var rows = new List<ItemType[]>();   // in file order: furthest row first
        string? name = null;
        float gap = DefaultInitialTrainGap;
        int headerLine = 0;

        void Finish()
        {
            if (name == null) return;
            if (rows.Count == 0)
                throw new BlockFormatException(headerLine, $"block '{name}' has no rows");
            float end = gap + TrainLength * rows.Count;
            if (end > PieceLength)
                throw new BlockFormatException(headerLine,
                    $"block '{name}' does not fit on its {PieceLength:0}-unit piece: gap {gap:0.##} + {rows.Count} rows × {TrainLength:0} = {end:0.##}");
            var lanes = new ItemType[3][];
            for (int lane = 0; lane < 3; lane++)
            {
                lanes[lane] = new ItemType[rows.Count];
                for (int r = 0; r < rows.Count; r++) lanes[lane][r] = rows[rows.Count - 1 - r][lane];
            }
            blocks.Add(new BlockPattern(name, gap, lanes[0], lanes[1], lanes[2]));
            rows.Clear();
        }

        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            int hash = rawLine.IndexOf('#');
            var line = (hash >= 0 ? rawLine[..hash] : rawLine).Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var first = words[0];

            if (first.Equals("block", StringComparison.OrdinalIgnoreCase))
            {
                Finish();
                (name, gap) = ReadHeader(words, lineNumber);
                if (!names.Add(name))
                    throw new BlockFormatException(lineNumber, $"a block named '{name}' already exists");
                headerLine = lineNumber;
                continue;
            }

            if (first.Length == 1 && TryCell(first[0], out _))
            {
                if (name == null)
                    throw new BlockFormatException(lineNumber, "a row of cells before any 'block' line");
                rows.Add(ReadRow(words, lineNumber));
                continue;
            }

            throw first.Length == 1
                ? new BlockFormatException(lineNumber, $"unknown cell '{first}' (cells are . T S B)")
                : new BlockFormatException(lineNumber, $"unknown keyword '{first}' (expected 'block' or a row of cells)");
        }
        Finish();
        return blocks;
    }

    /// <summary>The blocks shipped inside the game; fails loudly if the file is missing, broken or has no first block.</summary>
    public static IReadOnlyList<BlockPattern> LoadShipped()
    {
        using var stream = typeof(BlockPatterns).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the game was built without its block file ({ResourceName})");
        using var reader = new StreamReader(stream);
        IReadOnlyList<BlockPattern> blocks;
        try
        {
            blocks = Parse(reader.ReadToEnd());
        }
        catch (BlockFormatException e)
        {
            throw new InvalidOperationException("blocks.txt " + e.Message, e);
        }
        if (!blocks.Any(b => b.Name == FirstBlockName))
            throw new InvalidOperationException($"blocks.txt has no block named '{FirstBlockName}'");
        if (blocks.Count < 2)
            throw new InvalidOperationException("blocks.txt needs at least one block besides the first");
        return blocks;
    }

    static (string Name, float Gap) ReadHeader(string[] words, int lineNumber)
    {
        if (words.Length == 1)
            throw new BlockFormatException(lineNumber, "'block' needs a name");
        string name = words[1];
        if (words.Length == 2) return (name, DefaultInitialTrainGap);
        if (!words[2].Equals("gap", StringComparison.OrdinalIgnoreCase))
            throw new BlockFormatException(lineNumber, $"unknown keyword '{words[2]}' after the block name (expected 'gap')");
        if (words.Length == 3)
            throw new BlockFormatException(lineNumber, "'gap' needs a number of units");
        if (words.Length > 4)
            throw new BlockFormatException(lineNumber, $"unexpected '{words[4]}' after the gap");
        if (!float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float gap) || !float.IsFinite(gap))
            throw new BlockFormatException(lineNumber, $"gap '{words[3]}' is not a number");
        if (gap < 0)
            throw new BlockFormatException(lineNumber, $"gap {words[3]} is negative");
        if (gap + TrainLength > PieceLength)
            throw new BlockFormatException(lineNumber, $"gap {words[3]} leaves no room for a row on a {PieceLength:0}-unit piece");
        return (name, gap);
    }

    static ItemType[] ReadRow(string[] words, int lineNumber)
    {
        if (words.Length != 3)
            throw new BlockFormatException(lineNumber, $"a row needs 3 cells, found {words.Length}");
        var row = new ItemType[3];
        for (int lane = 0; lane < 3; lane++)
        {
            var word = words[lane];
            if (word.Length != 1 || !TryCell(word[0], out row[lane]))
                throw new BlockFormatException(lineNumber, $"unknown cell '{word}' in lane {lane} (cells are . T S B)");
        }
        return row;
    }

    static bool TryCell(char c, out ItemType item)
    {
        switch (char.ToUpperInvariant(c))
        {
            case '.': item = ItemType.None; return true;
            case 'T': item = ItemType.Train; return true;
            case 'S': item = ItemType.SlantTrain; return true;
            case 'B': item = ItemType.Barigade; return true;
            default: item = ItemType.None; return false;
        }
    }
}
