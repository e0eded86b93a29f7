namespace Sundra.Tests;

/// <summary>Files under tests/Sundra.Tests/fixtures/, copied beside the test assembly.</summary>
public static class Fixtures
{
    public static string Path(string relative) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", relative);
}
