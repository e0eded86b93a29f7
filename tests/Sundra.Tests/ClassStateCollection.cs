namespace Sundra.Tests;

/// <summary>Tests that touch class-wide game state, Aether's static settings or a window run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassStateCollection
{
    public const string Name = "class state";
}
