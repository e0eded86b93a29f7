/*
 * Covers the replay format from both ends: what the loader refuses, and whether recorded input
 * comes back unchanged. Bad files are written to a temporary folder and must fail with a
 * ReplayFileException that names the path and line. The round trip records a run through
 * ReplayRecorder, loads the file, and plays it into a second engine through ReplayPlayer. A
 * ListRecorder on that engine notes what was delivered, to be compared with what was first put in.
 */
using System.Numerics;
using System.Text;

namespace Sundra.Tests;

public sealed class ReplayFileTests : IDisposable
{
    private const string Header = "{\"format\":\"sundra-replay\",\"version\":1,\"scene\":\"Main\",\"seed\":7,\"highScore\":3}";
    private readonly string _dir = Directory.CreateTempSubdirectory("sundra-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, int, string> BadFiles => new()
    {
        { "", 1, "empty" },
        { "\n\n", 1, "empty" },
        { "hello", 1, "not valid JSON" },
        { "[1, 2]", 1, "expected a JSON object" },
        { "{\"version\":1,\"scene\":\"Main\",\"seed\":7,\"highScore\":0}", 1, "not a replay file" },
        { "{\"format\":\"sundra-replay\",\"version\":3,\"scene\":\"Main\",\"seed\":7,\"highScore\":0}", 1, "version 3 is not supported" },
        { "{\"format\":\"sundra-replay\",\"version\":2,\"scene\":\"Main\",\"seed\":7,\"highScore\":0}\n{\"frame\":3,\"kind\":\"end\"}", 2, "missing \"score\"" },
        { "{\"format\":\"sundra-replay\",\"version\":2,\"scene\":\"Main\",\"seed\":7,\"highScore\":0,\"restart\":1}", 1, "\"restart\" must be true or false" },
        { "{\"format\":\"sundra-replay\",\"version\":2,\"scene\":\"Main\",\"seed\":7,\"highScore\":0,\"daily\":\"2027-13-01\"}", 1, "\"daily\" must be a day as yyyy-MM-dd" },
        { "{\"format\":\"sundra-replay\",\"version\":1,\"scene\":\"Main\",\"highScore\":0}", 1, "missing \"seed\"" },
        { Header + "\n{\"frame\":3,\"kind\":\"press\",\"x\":1,\"y\":2}\n{\"frame\":4,\"kind\":\"move\",\"x\":1,", 3, "not valid JSON" },
        { Header + "\n{\"frame\":3,\"kind\":\"tap\",\"x\":1,\"y\":2}", 2, "unknown event kind \"tap\"" },
        { Header + "\n{\"frame\":3,\"kind\":\"press\",\"x\":1}", 2, "missing \"y\"" },
        { Header + "\n{\"frame\":3,\"kind\":\"press\",\"x\":\"1\",\"y\":2}", 2, "\"x\" must be a finite number" },
        { Header + "\n{\"frame\":-1,\"kind\":\"press\",\"x\":1,\"y\":2}", 2, "negative" },
        { Header + "\n{\"frame\":1.5,\"kind\":\"press\",\"x\":1,\"y\":2}", 2, "\"frame\" must be a whole number" },
        { Header + "\n{\"frame\":9,\"kind\":\"press\",\"x\":1,\"y\":2}\n\n{\"frame\":8,\"kind\":\"release\",\"x\":1,\"y\":2}", 4, "comes before" },
        { Header + "\n{\"frame\":9,\"kind\":\"key\",\"key\":\"\"}", 2, "\"key\" is empty" },
        { Header + "\n{\"frame\":9,\"kind\":\"end\"}\n{\"frame\":9,\"kind\":\"press\",\"x\":1,\"y\":2}", 3, "nothing may follow" },
        { Header + "\n{\"frame\":9,\"kind\":\"press\",\"x\":1,\"y\":2}\n{\"frame\":8,\"kind\":\"end\"}", 3, "comes before" },
        { Header + "\n{\"frame\":9,\"kind\":\"key\",\"key\":\"\\ud800\"}", 2, "invalid \\u escape" },
        { Header + "\n{\"frame\":9,\"\\udc00\":1,\"kind\":\"end\"}", 2, "invalid \\u escape" },
        { "{\"format\":\"\\ud800\",\"version\":1}", 1, "invalid \\u escape" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_is_refused_with_its_name_and_line(string content, int line, string problem)
    {
        string path = Write("bad.replay", content);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Load(path));

        // Compares just the start of the message, cut to the length of the expected prefix, so a
        // mismatch shows both texts.
        Assert.Equal($"{path}, line {line}: ", e.Message[..($"{path}, line {line}: ".Length)]);
        Assert.Contains(problem, e.Message);
        Assert.Equal(line, e.Line);
        Assert.Equal(path, e.FilePath);
    }

    [Fact]
    public void A_line_that_is_not_utf8_is_refused_with_its_line()
    {
        string path = Path.Combine(_dir, "binary.replay");
        // The bytes 0xff and 0xfe cannot occur in UTF-8. They are put in as raw bytes because
        // writing a string would encode it properly.
        byte[] bytes = [.. Encoding.UTF8.GetBytes(Header + "\n{\"frame\":1,\"kind\":\"key\",\"key\":\""), 0xff, 0xfe, .. "\"}"u8];
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Load(path));

        Assert.StartsWith($"{path}, line 2: ", e.Message);
        Assert.Contains("UTF-8", e.Message);
    }

    [Theory]
    [InlineData("nowhere.replay")]
    [InlineData("/dev/zero")]
    public void A_file_that_cannot_be_read_whole_is_refused_with_its_name(string name)
    {
        // Path.Combine returns an absolute second part unchanged, so "/dev/zero" really means the
        // device. It never ends, so the loader has to give up on it instead of reading it whole.
        string path = Path.Combine(_dir, name);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Load(path));

        Assert.StartsWith($"{path}, line 1: cannot be read", e.Message);
    }

    [Fact]
    public void A_replay_of_another_scene_is_refused_before_it_runs()
    {
        ReplayFile file = ReplayFile.Load(Write("other.replay", Header));

        file.RequireScene("Main");
        var e = Assert.Throws<ReplayFileException>(() => file.RequireScene("Other"));

        Assert.StartsWith($"{file.Path}, line 1: ", e.Message);
        Assert.Contains("\"Main\", not \"Other\"", e.Message);
    }

    [Fact]
    public void Recorded_input_reads_back_with_its_frames_and_plays_back_at_them()
    {
        string path = Path.Combine(_dir, "run.replay");
        var engine = new GameEngine();
        PointerInput input = engine.Pointer;
        var expected = new List<InputEvent>();
        // Leaving this block disposes the recorder, and the file is loaded only after that.
        using (ReplayRecorder.Attach(engine, path, new ReplayHeader("Main", 1234, 5)))
        {
            // Input given before frame N runs is delivered in frame N.
            for (int frame = 0; frame < 40; frame++)
            {
                if (frame == 3)
                {
                    input.Press(new Vector2(270f, 100f));
                    expected.Add(new InputEvent(frame, InputEventKind.Press, 270f, 100f, null));
                }
                if (frame is > 3 and < 8)
                {
                    // Uneven fractions show that coordinates survive being written as text: the
                    // comparison further down allows no rounding.
                    var p = new Vector2(270f + frame * 0.1f, 100f + frame * 33.3f);
                    input.Move(p);
                    expected.Add(new InputEvent(frame, InputEventKind.Move, p.X, p.Y, null));
                }
                if (frame == 8)
                {
                    input.Release(new Vector2(271.7f, 366.4f));
                    input.Key("Space");
                    expected.Add(new InputEvent(frame, InputEventKind.Release, 271.7f, 366.4f, null));
                    // A key press has no position, so it reads back with zeros, while pointer
                    // events have a null key.
                    expected.Add(new InputEvent(frame, InputEventKind.Key, 0f, 0f, "Space"));
                }
                engine.RunFrame();
            }
        }

        ReplayFile file = ReplayFile.Load(path);
        Assert.Equal("Main", file.Scene);
        Assert.Equal(1234, file.Seed);
        Assert.Equal(5, file.HighScore);
        // Frames 0 to 39 were run, so the end is the number of frames and lies one past the last.
        Assert.Equal(40, file.EndFrame);
        Assert.Equal(expected, file.Events);
        // The fallback is 0, so a 5 can only come from the replay's high score.
        Assert.Equal(5, file.CreatePreferences(ScoreKeys.Best).GetInt(ScoreKeys.Best, 0));

        var replayEngine = new GameEngine();
        var seen = new ListRecorder(replayEngine);
        // Set before the player is attached, so that no delivered event is missed.
        replayEngine.Pointer.Recorder = seen;
        ReplayPlayer player = ReplayPlayer.Attach(replayEngine, file);

        // The limit is far above the 40 recorded frames; stopping at 40 shows that the replay ends
        // the run and not the limit.
        HeadlessHost.Run(replayEngine, frames: 1000);

        Assert.Equal(40, replayEngine.FrameCount + 1);
        Assert.True(player.IsFinished);
        // Live input is still refused after the last event, so nothing from outside can mix into a
        // replayed run.
        Assert.False(replayEngine.Pointer.AcceptsLiveInput);
        Assert.Equal(expected, seen.Events);
    }

    private string Write(string name, string content)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, content);
        return path;
    }

    private sealed class ListRecorder(GameEngine engine) : IInputRecorder
    {
        public List<InputEvent> Events { get; } = new();

        public void Record(long frame, InputEventKind kind, float x, float y, string? key)
        {
            // Input is handed over before the frame counter moves on, so an event carries the
            // number of the frame about to run: the first frame is 0 while FrameCount is still -1.
            Assert.Equal(engine.FrameCount + 1, frame);
            Events.Add(new InputEvent(frame, kind, x, y, key));
        }
    }
}
