namespace Sundra.Engine.Diagnostics;

/// <summary>
/// What a replay starts from: the scene loaded first, the seed of its first game, the best score stored then,
/// and, for the replay of one game alone, whether that game began as a restart (straight into play), its number
/// in the run it came from and the day of the daily challenge it belongs to.
/// </summary>
public sealed record ReplayHeader(string Scene, int Seed, int HighScore, bool Restart = false, int? Game = null, string? Daily = null);
