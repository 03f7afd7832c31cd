using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Desktop;

/// <summary>The desktop program reads the engine and the host; it knows no component of the game.</summary>
public class DesktopLayeringTests
{
    // What the program may name from the game: the host, its options and replays, and the tables of keys both sides agree on.
    static readonly HashSet<string> Allowed = new(StringComparer.Ordinal)
    {
        typeof(GameHost).FullName!, typeof(GameHostOptions).FullName!,
        typeof(Replay).FullName!, typeof(ReplayPlayback).FullName!, typeof(ReplayFileException).FullName!,
        typeof(ModelKeys).FullName!, typeof(SpriteKeys).FullName!, typeof(LetterSprites).FullName!,
    };

    static readonly string DesktopAssembly = typeof(RushLanes.Desktop.Program).Assembly.Location;
    static readonly string GameAssemblyName = typeof(GameHost).Assembly.GetName().Name!;

    /// <summary>The game's types the compiled program refers to (in signatures, calls and field reads).</summary>
    static List<string> GameTypesReferenced()
    {
        using var stream = File.OpenRead(DesktopAssembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var handle in md.TypeReferences)
        {
            var tr = md.GetTypeReference(handle);
            var scope = tr.ResolutionScope;
            string? outer = null;
            // A nested type (GameManager.GameState) names its outer type.
            while (scope.Kind == HandleKind.TypeReference)
            {
                var parent = md.GetTypeReference((TypeReferenceHandle)scope);
                outer = md.GetString(parent.Namespace) + "." + md.GetString(parent.Name);
                scope = parent.ResolutionScope;
            }
            if (scope.Kind != HandleKind.AssemblyReference) continue;
            var asm = md.GetAssemblyReference((AssemblyReferenceHandle)scope);
            if (md.GetString(asm.Name) != GameAssemblyName) continue;
            found.Add(outer ?? md.GetString(tr.Namespace) + "." + md.GetString(tr.Name));
        }
        return found;
    }

    [Fact]
    public void The_program_refers_to_no_game_type_but_the_host_and_the_shared_key_tables()
    {
        var referenced = GameTypesReferenced();
        Assert.Contains(typeof(GameHost).FullName!, referenced);              // the scan sees the game at all
        Assert.Empty(referenced.Where(t => !Allowed.Contains(t)).Distinct());
        // None of what it may name is a component: the tables and the host are plain classes.
        Assert.All(Allowed, t => Assert.False(typeof(Component).IsAssignableFrom(typeof(GameHost).Assembly.GetType(t))));
    }

    [Fact]
    public void No_source_file_of_the_program_names_a_game_component()
    {
        // Constants and enum values are copied into the program when it is built, so the sources are read as well.
        var components = typeof(GameHost).Assembly.GetTypes()
            .Where(t => t.IsPublic && typeof(Component).IsAssignableFrom(t))
            .Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Contains(nameof(GameManager), components);
        var folder = Path.Combine(RepositoryRoot(), "src", "RushLanes.Desktop");
        var word = new Regex(@"\b[A-Za-z_][A-Za-z0-9_]*\b");
        var hits = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i];
                int comment = code.IndexOf("//", StringComparison.Ordinal);
                if (comment >= 0) code = code[..comment];
                foreach (Match m in word.Matches(code))
                    if (components.Contains(m.Value)) hits.Add($"{Path.GetFileName(file)}:{i + 1}: {m.Value}");
            }
        }
        Assert.Empty(hits);
    }

    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "RushLanes.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }
}
