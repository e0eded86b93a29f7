namespace Sundra.Platform;

/// <summary>A command line that cannot run; the message is one line that names the option.</summary>
public sealed class CommandLineException(string message) : Exception(message);
