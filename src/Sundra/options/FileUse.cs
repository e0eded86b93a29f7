namespace Sundra.Options;

/// <summary>What an option does with the file it names: the checks made before the run follow from it alone.</summary>
public enum FileUse
{
    /// <summary>Read: a regular file when it is there (a missing one is told by what reads it).</summary>
    Input,

    /// <summary>Written, replacing what is there once the run has really started.</summary>
    Output,

    /// <summary>Appended to.</summary>
    Append,

    /// <summary>Read, then replaced in place: it must be there.</summary>
    Edit,

    /// <summary>The preferences: read and saved; the folder is made when missing.</summary>
    Store,

    /// <summary>A folder read from.</summary>
    Folder,

    /// <summary>A folder written into: made when missing, and nothing else may stand in its place.</summary>
    DataFolder,
}

/// <summary>A file the command line names, with the option that names it and what the run does with it.</summary>
public sealed record NamedFile(string Option, string Path, FileUse Use)
{
    /// <summary>The run changes it: it may not be another option's file.</summary>
    public bool IsWritten => Use is FileUse.Output or FileUse.Append or FileUse.Edit or FileUse.Store or FileUse.DataFolder;
}
