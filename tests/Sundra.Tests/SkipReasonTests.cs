using System.Text.RegularExpressions;

namespace Sundra.Tests;

/// <summary>A test that skips says why in the run's own list: every skip goes through <see cref="Skipping"/>.</summary>
public sealed partial class SkipReasonTests
{
    [Fact]
    public void Every_skip_goes_through_Skipping_so_its_reason_shows()
    {
        string tests = Path.Combine(FolderGraph.RepositoryRoot(), "tests", "Sundra.Tests");
        List<string> direct = [.. Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && Path.GetFileName(f) != "Skipping.cs" && DirectSkip().IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(tests, f))];

        Assert.True(direct.Count == 0,
            "these set Skip themselves, so the run lists the test without its reason; use Skipping.Skip: " + string.Join(", ", direct));
    }

    // A Skip set in an attribute's constructor or given to [Fact]/[Theory], not a constant that is named Skip.
    [GeneratedRegex(@"(?<![\w.])(?<!const\s+\w+\s+)Skip\s*=(?!=)")]
    private static partial Regex DirectSkip();
}
