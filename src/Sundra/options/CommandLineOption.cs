namespace Sundra.Options;

/// <summary>
/// One option of the command line: a flag when <see cref="ValueName"/> is null, else it takes one value, which
/// may be left out when <see cref="ValueIsOptional"/> (the option is then applied to an empty value).
/// </summary>
public sealed record CommandLineOption(string Name, string? ValueName, string Help, Action<CommandLineOptions, string> Apply, bool ValueIsOptional = false)
{
    public bool IsFlag => ValueName is null;
}
