namespace Sundra.Options;

/// <summary>One option of the command line: a flag when <see cref="ValueName"/> is null, else it takes one value.</summary>
public sealed record CommandLineOption(string Name, string? ValueName, string Help, Action<CommandLineOptions, string> Apply)
{
    public bool IsFlag => ValueName is null;
}
