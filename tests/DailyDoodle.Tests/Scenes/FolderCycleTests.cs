using System.Text.RegularExpressions;
using Xunit;

namespace DailyDoodle.Tests.Scenes;

/// <summary>
/// The game's folders lean on each other one way only: a folder that names another (by a using line, an alias or a
/// full name in the code) may not be named back by it, directly or round a ring. Read from the source, so a full
/// name that no using line shows counts as well.
/// </summary>
public sealed partial class FolderCycleTests
{
    [GeneratedRegex(@"\bDailyDoodle\.([A-Z]\w*)")]
    private static partial Regex NamespaceUse();

    [GeneratedRegex(@"^\s*namespace\s+DailyDoodle\.([A-Z]\w*)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|""(?:[^""\\\n]|\\.)*""", RegexOptions.Singleline)]
    private static partial Regex CommentsAndStrings();

    private static string GameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "DailyDoodle");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/DailyDoodle not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Folder → the folders its code names.</summary>
    private static Dictionary<string, HashSet<string>> Imports(string root)
    {
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).ToList();
        var files = folders.ToDictionary(f => f!, f => Directory.GetFiles(Path.Combine(root, f!), "*.cs", SearchOption.AllDirectories)
            .Select(File.ReadAllText).ToList());
        // which folder each namespace lives in, as declared
        var home = new Dictionary<string, string>();
        foreach (var (folder, texts) in files)
            foreach (var text in texts)
                foreach (Match m in NamespaceDeclaration().Matches(text)) home[m.Groups[1].Value] = folder;
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var (folder, texts) in files)
        {
            var named = graph[folder] = new HashSet<string>();
            foreach (var text in texts)
            {
                var code = NamespaceDeclaration().Replace(CommentsAndStrings().Replace(text, " "), " ");
                foreach (Match m in NamespaceUse().Matches(code))
                    if (home.TryGetValue(m.Groups[1].Value, out var other) && other != folder) named.Add(other);
            }
        }
        return graph;
    }

    /// <summary>A ring of folders that name each other in turn ("a → b → a"), or null.</summary>
    internal static string? FindCycle(IReadOnlyDictionary<string, HashSet<string>> graph)
    {
        var state = new Dictionary<string, int>(); // 1 on the path, 2 done
        var path = new List<string>();
        string? Visit(string node)
        {
            state[node] = 1;
            path.Add(node);
            foreach (var next in (graph.TryGetValue(node, out var n) ? n : []).Order(StringComparer.Ordinal))
            {
                if (state.GetValueOrDefault(next) == 1) return string.Join(" → ", path.SkipWhile(p => p != next).Append(next));
                if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } ring) return ring;
            }
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
            return null;
        }
        foreach (var node in graph.Keys.Order(StringComparer.Ordinal))
            if (state.GetValueOrDefault(node) == 0 && Visit(node) is { } ring) return ring;
        return null;
    }

    public static TheoryData<string, string?> Graphs => new()
    {
        // edges "from>to" separated by spaces; the ring expected
        { "", null },
        { "a>b b>c a>c", null },                    // a diamond is no ring
        { "a>b b>a", "a → b → a" },
        { "a>b b>c c>a", "a → b → c → a" },
        { "x>y a>b b>c c>b", "b → c → b" },         // the ring below a clean start
        { "a>a", "a → a" },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Rings_are_found_however_far_round(string edges, string? ring)
    {
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var edge in edges.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (from, to) = (edge.Split('>')[0], edge.Split('>')[1]);
            if (!graph.TryGetValue(from, out var set)) graph[from] = set = new HashSet<string>();
            set.Add(to);
        }
        Assert.Equal(ring, FindCycle(graph));
    }

    [Fact]
    public void No_two_folders_of_the_game_name_each_other()
    {
        var graph = Imports(GameFolder());
        // the reading sees real imports: the wiring names the play screen
        Assert.Contains("stage", graph["scenes"]);
        Assert.Null(FindCycle(graph));
        // the wiring is the top floor; look and platform stand on the runtime alone, bar the container for the tap sound
        Assert.Empty(graph.Where(g => g.Key != "scenes" && g.Value.Contains("scenes")).Select(g => g.Key));
        Assert.Empty(graph["platform"]);
        Assert.Equal(["platform"], graph["look"]);
    }
}
