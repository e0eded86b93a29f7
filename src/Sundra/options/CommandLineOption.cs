namespace Sundra.Options;

/// <summary>
/// One option of the command line: a flag when <see cref="ValueName"/> is null, else it takes one value, which
/// may be left out when <see cref="ValueIsOptional"/> (the option is then applied to an empty value). An option
/// whose value is a file says what it does with it (<see cref="File"/>), and every check of that file follows;
/// <see cref="IsFile"/> tells a file from another kind of value where both are allowed (a scene's name or file).
/// </summary>
public sealed record CommandLineOption(string Name, string? ValueName, string Help, Action<CommandLineOptions, string> Apply, bool ValueIsOptional = false)
{
    public bool IsFlag => ValueName is null;

    public FileUse? File { get; init; }

    public Func<string, bool>? IsFile { get; init; }
}
