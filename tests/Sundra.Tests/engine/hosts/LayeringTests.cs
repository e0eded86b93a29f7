namespace Sundra.Tests;

public sealed class LayeringTests
{
    private static readonly string[] EngineOnly = ["Raylib_cs", "nkast.Aether"];

    [Fact]
    public void Only_the_engine_layer_uses_the_window_and_physics_libraries()
    {
        string source = Path.Combine(RepoRoot(), "src", "Sundra");
        string platform = Path.Combine(source, "platform") + Path.DirectorySeparatorChar;
        var offenders = new List<string>();
        int scanned = 0;
        foreach (string file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (file.StartsWith(platform, StringComparison.Ordinal) || IsBuildOutput(relative))
                continue;
            scanned++;
            string text = File.ReadAllText(file);
            foreach (string name in EngineOnly)
                if (text.Contains(name, StringComparison.Ordinal))
                    offenders.Add($"{relative} uses {name}");
        }

        Assert.True(scanned > 0, $"no game source found under {source}");
        Assert.Empty(offenders);
    }

    private static bool IsBuildOutput(string relative)
    {
        string first = relative.Split(Path.DirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sundra.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no Sundra.slnx above the test assembly");
    }
}
