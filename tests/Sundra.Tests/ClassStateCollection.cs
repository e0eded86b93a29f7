namespace Sundra.Tests;

/// <summary>
/// Tests that touch class-wide state (components' Instance, class-wide events, <see cref="ClassState"/>), the log's
/// listeners or file, the console, environment variables, the ad network, Aether's static settings, a window or the
/// sound device run one at a time, after the tests that run side by side; the first of them starts from a clean
/// <see cref="ClassState"/>, and each resets it when done.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassStateCollection : ICollectionFixture<ClassStateCollection.CleanStart>
{
    public const string Name = "class state";

    /// <summary>Made once before the collection's first test.</summary>
    public sealed class CleanStart
    {
        public CleanStart() => ClassState.ResetAll();
    }
}
