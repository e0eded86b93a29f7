namespace Sundra.Options;

/// <summary>A command line that cannot run; the message is one line that names the option.</summary>
public sealed class CommandLineException(string message, bool showUsage = true) : Exception(message)
{
    /// <summary>The usage helps with a misspelt or misused option, not with a path that cannot be written.</summary>
    public bool ShowUsage { get; } = showUsage;
}
