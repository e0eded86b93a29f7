namespace Sundra.Tests;

/// <summary>
/// Skips a test with its reason in its name: the run lists a skipped test by name only, and the reason should be
/// there in plain sight, not only in a verbose log.
/// </summary>
internal static class Skipping
{
    /// <summary>Skips the test when there is a reason to.</summary>
    public static void Skip(FactAttribute test, string? reason, string member, string file)
    {
        if (reason is null)
            return;
        test.Skip = reason;
        test.DisplayName = $"Sundra.Tests.{Path.GetFileNameWithoutExtension(file)}.{member} (skipped: {reason})";
    }
}
