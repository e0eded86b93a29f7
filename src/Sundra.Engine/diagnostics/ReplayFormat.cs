namespace Sundra.Engine.Diagnostics;

/// <summary>
/// The lines of a replay file (JSON Lines): the header, one line per input event with the frame that delivers
/// it, and the end line with the frames the run lasted and, since version 2, its score. Version 2 adds to the
/// header what the replay of one game needs ("restart", "game", "daily"); version 1 files still play.
/// </summary>
public static class ReplayFormat
{
    public const string Format = "sundra-replay";
    public const int Version = 2;

    public static void WriteHeader(TraceWriter writer, ReplayHeader header)
    {
        writer.BeginLine();
        writer.String("format"u8, Format);
        writer.Number("version"u8, Version);
        writer.String("scene"u8, header.Scene);
        writer.Number("seed"u8, header.Seed);
        writer.Number("highScore"u8, header.HighScore);
        if (header.Restart)
            writer.Bool("restart"u8, true);
        if (header.Game is int game)
            writer.Number("game"u8, game);
        if (header.Daily is not null)
            writer.String("daily"u8, header.Daily);
        writer.EndLine();
    }

    public static void WriteEvent(TraceWriter writer, long frame, InputEventKind kind, float x, float y, string? key)
    {
        writer.BeginLine();
        writer.Number("frame"u8, frame);
        writer.String("kind"u8, ReplayFile.KindName(kind));
        if (kind == InputEventKind.Key)
        {
            writer.String("key"u8, key ?? "");
        }
        else
        {
            writer.Float("x"u8, x);
            writer.Float("y"u8, y);
        }
        writer.EndLine();
    }

    public static void WriteEnd(TraceWriter writer, long frame, int score)
    {
        writer.BeginLine();
        writer.Number("frame"u8, frame);
        writer.String("kind"u8, "end"u8);
        writer.Number("score"u8, score);
        writer.EndLine();
    }

    /// <summary>A whole replay of <paramref name="events"/>, frames as given, ending at <paramref name="endFrame"/>.</summary>
    public static byte[] Write(ReplayHeader header, IReadOnlyList<InputEvent> events, long endFrame, int score)
    {
        using var bytes = new MemoryStream();
        // A game's replay is a few kilobytes: a buffer the size of a trace file's would be most of a game's garbage.
        using (var writer = new TraceWriter(bytes, capacity: 4096) { Label = "replay" })
        {
            WriteHeader(writer, header);
            for (int i = 0; i < events.Count; i++)
            {
                InputEvent e = events[i];
                WriteEvent(writer, e.Frame, e.Kind, e.X, e.Y, e.Key);
            }
            WriteEnd(writer, endFrame, score);
        }
        return bytes.ToArray();
    }
}
