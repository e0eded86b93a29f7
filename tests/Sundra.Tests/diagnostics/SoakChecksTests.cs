/*
 * The tests feed SoakChecks.Check a hand-written trace that keeps every rule, then variants of it
 * with one line replaced, lines left out or the end cut off. Most cases build on GoodTrace, so a
 * change to its lines or their order shifts the indexes in Faults and the line numbers in the
 * expected texts. WithSounds derives a second trace from it that also turns on the sound rules.
 * The last test runs the same checks over recorded traces from a folder.
 */
namespace Sundra.Tests;

public sealed class SoakChecksTests
{
    /// <summary>
    /// 9 wide and 11 high, listed clockwise from the top left corner, as CheckPolygon demands. Its
    /// area is 99.
    /// </summary>
    private const string Box = "[[-4.5,6],[4.5,6],[4.5,-5],[-4.5,-5]]";
    /// <summary>
    /// What is left of the box when it is cut along x = 1 and the ball is on the left: 5.5 by 11,
    /// area 60.5.
    /// </summary>
    private const string LeftPart = "[[-4.5,6],[1,6],[1,-5],[-4.5,-5]]";

    /// <summary>Two games: a cut, a rescale with its point, a death, a restart, a second game with a cut.</summary>
    private static readonly string[] GoodTrace =
    [
        $$"""{"frame":0,"time":0,"event":"scene","name":"Main","field":{{Box}},"boundInit":[0,0.5,4.5,5.5],"sizeMin":9,"seed":1}""",
        """{"frame":40,"time":0.6666667,"event":"state","new":"Playing","old":"Prepare"}""",
        """{"frame":60,"time":1,"event":"ball","pos":[0.5,1.2],"vel":[3,4]}""",
        """{"frame":70,"time":1.1666666,"event":"shoot","origin":[1,0.5],"direction":"North_South","p1":[1,6],"p2":[1,-5],"started":true}""",
        $$"""{"frame":143,"time":2.3833334,"event":"cut","origin":[1,0.5],"direction":"North_South","head1":[1,0.8],"head2":[1,0.2],"p1":[1,6],"p2":[1,-5],"ball":[-2,3],"screen":{"sw":[-5,-8.9],"nw":[-5,8.9],"se":[5,-8.9],"ne":[5,8.9]},"field":{{Box}},"canDraw":true,"sentinel":[1000,1000],"rect":[1,-8.9,4.3,18.1],"ballInside":false,"p1Final":[1,6],"p2Final":[1,-5],"rawResult":{{LeftPart}},"mended":false,"result":{{LeftPart}}}""",
        $$"""{"frame":143,"time":2.3833334,"event":"field","vertices":{{LeftPart}},"scaling":false,"toggle":false}""",
        """{"frame":143,"time":2.3833334,"event":"field","vertices":[[-4.6,6.1],[1.1,6.1],[1.1,-5.1],[-4.6,-5.1]],"scaling":true,"toggle":false}""",
        """{"frame":150,"time":2.5,"event":"ball","pos":[-2,3],"vel":[0,0]}""",
        """{"frame":167,"time":2.7833333,"event":"score","score":1,"best":4,"newBest":false}""",
        """{"frame":167,"time":2.7833333,"event":"rescale","level":1,"vertices":[[-5,6],[2,6],[2,-5],[-5,-5]],"score":1}""",
        """{"frame":180,"time":3,"event":"ball","pos":[-1,2],"vel":[3,4]}""",
        """{"frame":200,"time":3.3333333,"event":"died","ball":[-0.5,2]}""",
        """{"frame":200,"time":3.3333333,"event":"state","new":"GameOver","old":"Playing"}""",
        """{"frame":300,"time":5,"event":"state","new":"Playing","old":"Prepare"}""",
        $$"""{"frame":300,"time":5,"event":"scene","name":"Main","field":{{Box}},"boundInit":[0,0.5,4.5,5.5],"sizeMin":9,"seed":1}""",
        """{"frame":330,"time":5.5,"event":"ball","pos":[0.5,1.2],"vel":[3,4]}""",
        """{"frame":400,"time":6.6666665,"event":"score","score":1,"best":4,"newBest":false}""",
        """{"frame":400,"time":6.6666665,"event":"rescale","level":1,"vertices":[[-5,6],[2,6],[2,-5],[-5,-5]],"score":1}""",
        """{"frame":460,"time":7.6666665,"event":"score","score":2,"best":4,"newBest":false}""",
        """{"frame":460,"time":7.6666665,"event":"rescale","level":2,"vertices":[[-5,6],[2,6],[2,-5],[-5,-5]],"score":2}""",
    ];

    /// <summary>
    /// The trace also holds cases that must stay silent: a field that grows while scaling, a ball
    /// at rest during the rescale, and a score that starts again from 0 after the second scene.
    /// </summary>
    [Fact]
    public void A_sound_trace_has_no_problems()
    {
        // There is no sound line in this trace, so its cut, rescales and death owe no cue.
        Assert.Empty(SoakChecks.Check(GoodTrace));
    }

    /// <summary>
    /// Each row holds the zero-based index of the line to replace in GoodTrace, the new line, and a
    /// part of the problem text it must cause. A row has to get past the earlier tests to reach its
    /// own: the bow tie is uneven, with a signed area of -19.25, or it could be reported as having
    /// no area. In the strip case 5.5 by 0.01 is missing, an area of 0.055 against a limit of
    /// 0.004. In the corner case the right piece is the box without its upper right quadrant, so
    /// the left part lacks 19.25.
    /// </summary>
    public static TheoryData<int, string, string> Faults => new()
    {
        // A counter-clockwise field.
        { 5, $$"""{"frame":143,"time":2.3833334,"event":"field","vertices":[[-4.5,-5],[1,-5],[1,6],[-4.5,6]],"scaling":false,"toggle":false}""", "counter-clockwise" },
        // A bow tie.
        { 5, """{"frame":143,"time":2.3833334,"event":"field","vertices":[[-4.5,6],[4.5,6],[-4.5,-5],[1,-3]],"scaling":false,"toggle":false}""", "not a simple polygon" },
        { 5, """{"frame":143,"time":2.3833334,"event":"field","vertices":[[-4.5,6],[1,6],[1,6],[1,-5],[-4.5,-5]],"scaling":false,"toggle":false}""", "repeats vertex 1" },
        { 5, """{"frame":143,"time":2.3833334,"event":"field","vertices":[[-4.5,6],[1,6],[-4.5,6.000001]],"scaling":false,"toggle":false}""", "repeats vertex 2" },
        { 5, """{"frame":143,"time":2.3833334,"event":"field","vertices":[[-4.5,6],[1,6],[6,6]],"scaling":false,"toggle":false}""", "has no area" },
        { 5, """{"frame":143,"time":2.3833334,"event":"field","vertices":[[-6,7],[4.5,7],[4.5,-5],[-6,-5]],"scaling":false,"toggle":false}""", "a cut grew the field" },
        { 4, $$"""{"frame":143,"time":2.3833334,"event":"cut","origin":[1,0.5],"direction":"North_South","head1":[1,0.8],"head2":[1,0.2],"p1":[1,6],"p2":[1,-5],"ball":[3,3],"screen":{"sw":[-5,-8.9],"nw":[-5,8.9],"se":[5,-8.9],"ne":[5,8.9]},"field":{{Box}},"canDraw":true,"sentinel":[1000,1000],"rect":[1,-8.9,4.3,18.1],"ballInside":true,"p1Final":[1,6],"p2Final":[1,-5],"rawResult":{{LeftPart}},"mended":false,"result":{{LeftPart}}}""", "kept the side without the ball" },
        { 4, $$"""{"frame":143,"time":2.3833334,"event":"cut","origin":[1,0.5],"direction":"North_South","head1":[1,0.8],"head2":[1,0.2],"p1":[1,6],"p2":[1,-5],"ball":[-7,3],"screen":{"sw":[-5,-8.9],"nw":[-5,8.9],"se":[5,-8.9],"ne":[5,8.9]},"field":{{Box}},"canDraw":false,"sentinel":[1000,1000],"rect":[1,-8.9,4.3,18.1],"ballInside":false,"p1Final":[1,6],"p2Final":[1,-5],"rawResult":null,"mended":false,"result":null}""", "the ball at (-7, 3) is outside the field" },
        { 4, $$"""{"frame":143,"time":2.3833334,"event":"cut","origin":[1,0.5],"direction":"North_South","head1":[1,0.8],"head2":[1,0.2],"p1":[1,6],"p2":[1,-5],"ball":[-2,3],"screen":{"sw":[-5,-8.9],"nw":[-5,8.9],"se":[5,-8.9],"ne":[5,8.9]},"field":{{LeftPart}},"canDraw":true,"sentinel":[1000,1000],"rect":[1,-8.9,4.3,18.1],"ballInside":false,"p1Final":[1,6],"p2Final":[1,-5],"rawResult":{{Box}},"mended":false,"result":{{Box}}}""", "a cut grew the field" },
        // The left part with a strip off its bottom: it holds the ball and is smaller, but it is not the clipped field.
        { 4, $$"""{"frame":143,"time":2.3833334,"event":"cut","origin":[1,0.5],"direction":"North_South","head1":[1,0.8],"head2":[1,0.2],"p1":[1,6],"p2":[1,-5],"ball":[-2,3],"screen":{"sw":[-5,-8.9],"nw":[-5,8.9],"se":[5,-8.9],"ne":[5,8.9]},"field":{{Box}},"canDraw":true,"sentinel":[1000,1000],"rect":[1,-8.9,4.3,18.1],"ballInside":false,"p1Final":[1,6],"p2Final":[1,-5],"rawResult":{{LeftPart}},"mended":false,"result":[[-4.5,6],[1,6],[1,-4.99],[-4.5,-4.99]]}""", "strays from the old field clipped along the cut" },
        // A corner cut keeping the quadrant's far side.
        { 4, $$"""{"frame":143,"time":2.3833334,"event":"cut","origin":[1,0.5],"direction":"North_East","head1":[1,0.8],"head2":[1.3,0.5],"p1":[1,6],"p2":[4.5,0.5],"ball":[-2,3],"screen":{"sw":[-5,-8.9],"nw":[-5,8.9],"se":[5,-8.9],"ne":[5,8.9]},"field":{{Box}},"canDraw":true,"sentinel":[1000,1000],"rect":[1,0.5,3.5,5.5],"ballInside":false,"p1Final":[1,6],"p2Final":[4.5,0.5],"rawResult":{{LeftPart}},"mended":false,"result":{{LeftPart}}}""", "strays from the old field clipped along the cut" },
        { 2, """{"frame":60,"time":1,"event":"ball","pos":[4.6,1.2],"vel":[3,4]}""", "the ball at (4.6, 1.2) is outside the field" },
        { 10, """{"frame":180,"time":3,"event":"ball","pos":[-1,2],"vel":[3,3.9]}""", "the ball's speed is 4.9204, not 5" },
        { 15, """{"frame":330,"time":5.5,"event":"ball","pos":[0.5,1.2],"vel":[0,0]}""", "stands still in play" },
        { 10, """{"frame":180,"time":3,"event":"ball","pos":[3,2],"vel":[3,4]}""", "outside the field" },
        { 8, """{"frame":167,"time":2.7833333,"event":"score","score":2,"best":4,"newBest":false}""", "the score went from 0 to 2" },
        { 9, """{"frame":167,"time":2.7833333,"event":"rescale","level":1,"vertices":[[-5,6],[2,6],[2,-5],[-5,-5]],"score":3}""", "score 3 after 1 rescales" },
        { 9, """{"frame":167,"time":2.7833333,"event":"rescale","level":4,"vertices":[[-5,6],[2,6],[2,-5],[-5,-5]],"score":1}""", "rescale level 4" },
        { 16, """{"frame":400,"time":6.6666665,"event":"score","score":2,"best":4,"newBest":false}""", "the score went from 0 to 2" },
        { 16, """{"frame":400,"time":6.6666665,"event":"score","score":1,"best":3,"newBest":false}""", "the best fell from 4 to 3" },
        { 16, """{"frame":400,"time":6.6666665,"event":"score","score":1,"best":4,"newBest":true}""", "newBest is true" },
        { 12, """{"frame":200,"time":3.3333333,"event":"state","new":"Prepare","old":"Playing"}""", "no change from Playing to Prepare" },
        { 1, """{"frame":40,"time":0.6666667,"event":"state","new":"Playing","old":"GameOver"}""", "from GameOver while the state is Prepare" },
        { 14, """{"frame":300,"time":5,"event":"ball","pos":[0.5,1.2],"vel":[3,4]}""", "not followed by its scene" },
        { 3, """{"frame":20,"time":1.1666666,"event":"shoot","origin":[1,0.5],"direction":"North_South","p1":[1,6],"p2":[1,-5],"started":true}""", "frame 20 comes after frame 60" },
        { 3, """{"frame":70,"event":"shoot"}""", "needs \"frame\", \"time\" and \"event\"" },
        { 3, """{"frame":70,"time":1.1666666,"event":"shot"}""", "unknown event \"shot\"" },
        { 3, """{"frame":70,"time":1.1666666,"event":"shoot",""", "not valid JSON" },
        { 3, """{"frame":70,"time":1.1666666,"event":"sound"}""", "a sound line needs a \"name\"" },
    };

    /// <summary>
    /// Runs once for each row of Faults, with the other lines of the trace left as they are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_at_its_line(int index, string replacement, string expected)
    {
        // GoodTrace is shared by all tests, so the line is replaced in a copy.
        string[] trace = [.. GoodTrace];
        trace[index] = replacement;

        List<string> problems = SoakChecks.Check(trace);

        Assert.Contains(problems, p => p.StartsWith($"line {index + 1}: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    // The good trace as a run with sound writes it: each cue right after the line of its event.
    private static string[] WithSounds()
    {
        var lines = new List<string>();
        foreach (string line in GoodTrace)
        {
            lines.Add(line);
            // The search relies on the compact spelling of GoodTrace, without blanks after the
            // colons. The score cue is not one that Run waits for; it stands between a score and
            // its rescale to show that an extra sound does no harm.
            string? cue = line.Contains("\"event\":\"cut\"", StringComparison.Ordinal) ? "cut"
                : line.Contains("\"event\":\"rescale\"", StringComparison.Ordinal) ? "levelup"
                : line.Contains("\"event\":\"died\"", StringComparison.Ordinal) ? "death"
                : line.Contains("\"event\":\"score\"", StringComparison.Ordinal) ? "score"
                : null;
            // Keeps the start of the event's line up to its event name, so the sound has the same
            // frame and time, which Run compares. The cut at frame 143 gives
            // {"frame":143,"time":2.3833334,"event":"sound","name":"cut"}.
            if (cue is not null)
                lines.Add(line[..line.IndexOf(",\"event\"", StringComparison.Ordinal)] + $",\"event\":\"sound\",\"name\":\"{cue}\"}}");
        }
        return [.. lines];
    }

    /// <summary>
    /// Here the sound rules are on, so each cut, rescale and death must find its cue on the very
    /// next line.
    /// </summary>
    [Fact]
    public void A_trace_with_its_sounds_has_no_problems()
    {
        Assert.Empty(SoakChecks.Check(WithSounds()));
    }

    [Theory]
    [InlineData("cut", "the cut at line 5 made no \"cut\" sound")]
    [InlineData("levelup", "made no \"levelup\" sound")]
    [InlineData("death", "the death at line 15 made no \"death\" sound")]
    public void A_cut_a_level_or_a_death_without_its_sound_is_reported(string cue, string expected)
    {
        // Only one kind of cue is taken out. The others stay, and without any sound line the check
        // would not ask for sounds at all.
        string[] trace = [.. WithSounds().Where(l => !l.EndsWith($"\"name\":\"{cue}\"}}", StringComparison.Ordinal))];

        Assert.Contains(SoakChecks.Check(trace), p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_trace_that_stops_between_a_restart_and_its_scene_is_reported()
    {
        // The first 14 lines end with the state change of the second game at frame 300, just
        // before its scene. No later line can reveal the gap, so this tests the report made by
        // End.
        List<string> problems = SoakChecks.Check(GoodTrace[..14]);

        Assert.Contains(problems, p => p.Contains("without its scene", StringComparison.Ordinal));
    }

    /// <summary>
    /// Checks real traces rather than written ones, from the folder named by the environment
    /// variable in SoakFactAttribute.Variable.
    /// </summary>
    [SoakFact]
    public void The_traces_in_the_soak_folder_have_no_problems()
    {
        string dir = Environment.GetEnvironmentVariable(SoakFactAttribute.Variable)!;
        string[] files = [.. Directory.GetFiles(dir, "*.jsonl"), .. Directory.GetFiles(dir, "*.trace")];
        // Without this an empty or wrongly chosen folder would pass with nothing checked.
        Assert.NotEmpty(files);
        var problems = new List<string>();
        // Each file gets its own call and so a fresh Run; no state, score or best carries over
        // from one trace to the next. The file name goes before the line number, as the problems
        // of all files end up in one list.
        foreach (string file in files)
            foreach (string problem in SoakChecks.Check(File.ReadLines(file)))
                problems.Add($"{Path.GetFileName(file)}, {problem}");

        // The limit of 50 only shortens the message; a single problem is enough to fail the test.
        Assert.True(problems.Count == 0, string.Join('\n', problems.Take(50)));
    }
}
