namespace Sundra.Options;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    public bool Headless { get; set; }
    public long? Frames { get; set; }
    public int? Seed { get; set; }
    public string? PrefsPath { get; set; }

    /// <summary>A scene name or a scene file path; null for the default scene.</summary>
    public string? Scene { get; set; }

    public string? ScreenshotPath { get; set; }
    public string? LogPath { get; set; }
    public bool Verbose { get; set; }
    public bool Help { get; set; }
    public string? TracePath { get; set; }
    public string? RecordPath { get; set; }
    public string? ReplayPath { get; set; }
    public bool Autoplay { get; set; }
    public int? Games { get; set; }
    public float? AutoplaySkill { get; set; }

    /// <summary>"normal" or "adversarial"; null for the default.</summary>
    public string? AutoplayStyle { get; set; }
    public string? StatsPath { get; set; }
    public bool Unlocked { get; set; }
    public string? TidyScenePath { get; set; }

    /// <summary>The data folder for the replays; null for the default one.</summary>
    public string? DataPath { get; set; }

    /// <summary>A replay to prove: replayed headless, its score checked against the one it claims.</summary>
    public string? VerifyPath { get; set; }

    /// <summary>The day whose daily challenge is played; null for ordinary games.</summary>
    public DateOnly? Daily { get; set; }

    /// <summary>Every file the options name, in the order given, each with what the run does with it.</summary>
    public List<NamedFile> Files { get; } = new();
}
