/*
 * Holds the folder table in docs/architecture.md and the source to each other, both ways: code
 * must keep to the table, and the table must not name folders or exceptions the code no longer
 * has. FolderTable parses the section into rows and exceptions, and FolderGraph supplies the uses
 * found in the source. Both are built once and shared by the tests. One test checks namespaces
 * against paths, because the graph takes the folder of a named thing from its namespace.
 */
using System.Text.RegularExpressions;

namespace Sundra.Tests;

/// <summary>
/// The table of docs/architecture.md ("Which folder may use which") against the code: every use of another folder
/// runs the way the table says, or is one of the uses the table names against the direction, so a new back-edge
/// fails here with the file and line that made it.
/// </summary>
public sealed partial class FolderTableTests
{
    /// <summary>
    /// Static because xUnit makes a new object of this class for each test. An assertion that fails
    /// inside Read surfaces in whichever test asks for the value.
    /// </summary>
    private static readonly Lazy<FolderTable> Table = new(() => FolderTable.Read(Path.Combine(FolderGraph.RepositoryRoot(), "docs", "architecture.md")));

    [Fact]
    public void Every_use_of_another_folder_runs_the_way_the_table_says()
    {
        FolderTable table = Table.Value;
        // Allows follows the rows through other folders, while Excepts wants the exact folder pair
        // and type name.
        List<string> wrong = [.. FolderGraph.Repository.Uses
            .Where(u => !table.Allows(u.From, u.To) && !table.Excepts(u.From, u.To, u.Symbol))
            .Select(u => $"{u.File}:{u.Line}: {u.From} uses {u.Symbol} of {u.To}")];

        Assert.True(wrong.Count == 0,
            "uses against the table in docs/architecture.md (move the code, or change the table and say why):\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void Every_folder_has_its_row()
    {
        FolderTable table = Table.Value;
        List<string> missing = [.. FolderGraph.Repository.Folders.Where(f => !table.Rows.ContainsKey(f))];
        // The opposite check: a row stays behind when its folder is renamed or emptied of source.
        List<string> gone = [.. table.Rows.Keys.Where(f => !FolderGraph.Repository.Folders.Contains(f))];
        Assert.True(missing.Count == 0, "folders without a row in docs/architecture.md: " + string.Join(", ", missing));
        Assert.True(gone.Count == 0, "rows of docs/architecture.md without a folder: " + string.Join(", ", gone));
    }

    /// <summary>
    /// Allows is transitive, so testing each direct entry also finds longer loops. With a using b,
    /// b using c and c using a, the entry b in a's row fails because b reaches a through c.
    /// </summary>
    [Fact]
    public void The_table_runs_one_way()
    {
        FolderTable table = Table.Value;
        foreach (string folder in table.Rows.Keys)
            foreach (string used in table.Rows[folder])
                Assert.False(table.Allows(used, folder), $"{folder} and {used} may use each other");
    }

    [Fact]
    public void Every_use_against_the_direction_that_the_table_names_still_happens()
    {
        FolderTable table = Table.Value;
        // Tuples compare by value, so each exception can be looked up directly. One whose use has
        // gone from the code fails, which keeps the table's list from outliving its reasons.
        var seen = FolderGraph.Repository.Uses.Select(u => (u.From, u.To, u.Symbol)).ToHashSet();
        Assert.Empty(table.Exceptions.Where(e => !seen.Contains(e)).Select(e => $"{e.From} → {e.To}: {e.Symbol}"));
    }

    /// <summary>Each source file declares the namespace of its folder, which is what the table reads.</summary>
    [Fact]
    public void Every_file_declares_the_namespace_of_its_folder()
    {
        string root = FolderGraph.RepositoryRoot();
        var wrong = new List<string>();
        foreach (string project in new[] { "src/Sundra.Engine", "src/Sundra" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal))
                    continue;
                // Takes the first file-scoped namespace; a file with a block namespace or none at
                // all is reported as "no namespace".
                Match declared = NamespaceLine().Match(File.ReadAllText(file));
                string folder = FolderGraph.FolderOfFile(relative);
                // The folder engine/core gives Sundra.Engine.core, which matches
                // Sundra.Engine.Core since case is ignored below. The match is on the whole name,
                // so a deeper namespace such as Sundra.Engine.Core.Inner fails.
                string expected = folder switch
                {
                    "engine" => "Sundra.Engine",
                    "game" => "Sundra",
                    _ => (folder.StartsWith("engine/", StringComparison.Ordinal) ? "Sundra.Engine." : "Sundra.") + folder[(folder.IndexOf('/') + 1)..],
                };
                if (!declared.Success || !string.Equals(declared.Groups[1].Value, expected, StringComparison.OrdinalIgnoreCase))
                    wrong.Add($"{relative}: {(declared.Success ? declared.Groups[1].Value : "no namespace")}, not {expected}");
            }
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Multiline lets the anchor match at the start of any line, as usings and comments may come
    /// before the declaration.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>The two tables of the section: each folder and what it may use; the uses against the direction.</summary>
    private sealed class FolderTable
    {
        public Dictionary<string, List<string>> Rows { get; } = new(StringComparer.Ordinal);

        public HashSet<(string From, string To, string Symbol)> Exceptions { get; } = [];

        /// <summary>
        /// Walks the rows from one folder until it meets the other, so if a lists b and b lists c,
        /// a may use c. The set of visited folders makes the walk end even when the table has a
        /// loop.
        /// </summary>
        public bool Allows(string from, string to)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var todo = new Stack<string>();
            todo.Push(from);
            while (todo.Count > 0)
            {
                string f = todo.Pop();
                // A folder without a row, or a pattern that has none, adds nothing to the walk.
                if (!seen.Add(f) || !Rows.TryGetValue(f, out List<string>? uses))
                    continue;
                foreach (string u in uses)
                {
                    if (u == to || (u.EndsWith("/*", StringComparison.Ordinal) && to.StartsWith(u[..^1], StringComparison.Ordinal)))
                        return true;
                    todo.Push(u);
                }
            }
            return false;
        }

        public bool Excepts(string from, string to, string symbol) => Exceptions.Contains((from, to, symbol));

        public static FolderTable Read(string markdown)
        {
            var table = new FolderTable();
            string[] lines = File.ReadAllLines(markdown);
            int start = Array.FindIndex(lines, l => l.StartsWith("## Which folder may use which", StringComparison.Ordinal));
            Assert.True(start >= 0, "docs/architecture.md has no section \"Which folder may use which\"");
            // Stops at the next second-level heading; deeper headings stay inside the section, so
            // both tables are read.
            for (int i = start + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
            {
                string line = lines[i];
                // Only rows that open with a name in backquotes carry data, which skips headings,
                // separator rows and prose.
                if (!line.StartsWith("| `", StringComparison.Ordinal))
                    continue;
                // Trimming the outer bars first makes index 0 the first column rather than an
                // empty string.
                string[] cells = [.. line.Trim('|').Split('|').Select(c => c.Trim())];
                List<string> first = Names(cells[0]);
                // Two names with an arrow between them make an exception row, and its second cell
                // may list several types.
                if (first.Count == 2 && cells[0].Contains('→', StringComparison.Ordinal))
                {
                    foreach (string symbol in Names(cells[1]))
                        table.Exceptions.Add((first[0], first[1], symbol));
                }
                else
                {
                    // The first name is the key, and a repeated folder replaces the earlier row. A
                    // cell without backquoted names gives an empty list: that folder may use no
                    // other.
                    table.Rows[first[0]] = Names(cells[1]);
                }
            }
            return table;
        }

        private static List<string> Names(string cell) => [.. Regex.Matches(cell, "`([^`]+)`").Select(m => m.Groups[1].Value)];
    }
}
