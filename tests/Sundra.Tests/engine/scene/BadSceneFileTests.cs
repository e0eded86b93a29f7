/*
 * Runs each bad scene fixture twice: first through SceneFile.Load, to pin the exact message, then
 * through Program.Main, to see that the program reports the same message and exits with code 2.
 * Main writes to the console and touches class-wide state, so Dispose puts both back after each
 * case.
 */
namespace Sundra.Tests;

/// <summary>A bad scene file through the whole program: one at a time, for the console and the game's class-wide state.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class BadSceneFileTests : IDisposable
{
    /// <summary>
    /// Taken when the instance is made, before the test body swaps the writer; xUnit makes a new
    /// instance for each row.
    /// </summary>
    private readonly TextWriter _stderr = Console.Error;

    public void Dispose()
    {
        Console.SetError(_stderr);
        ClassState.ResetAll();
    }

    /// <summary>
    /// Each expected text starts with line and column, both counted from 1; the test puts the path
    /// in front, so "3:55: ..." becomes "path:3:55: ...".
    /// </summary>
    [Theory]
    [InlineData("missing.json", "1:1: cannot read the file: no such file")]
    [InlineData("blank.json", "1:1: the file is empty; expected a scene object")]
    [InlineData("malformed.json", "3:19: malformed JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'.")]
    [InlineData("not-an-object.json", "1:1: expected a scene object { \"name\": ..., \"objects\": [...] }, found [1, 2, 3]")]
    [InlineData("unknown-type.json", "3:55: unknown component type 'Camrea'")]
    [InlineData("unknown-field.json", "3:65: Camera has no public field 'orthoSize'")]
    [InlineData("wrong-type.json", "5:62: expected a number for 'orthographicSize', found \"big\"")]
    [InlineData("wrong-element.json", "3:98: expected a key [time, value] or [time, value, inTangent, outTangent] in 'curve', found [1]")]
    [InlineData("dangling-reference.json", "4:34: no object named 'Main Camrea' for 'parent'")]
    [InlineData("missing-component.json", "4:68: object 'Nothing' has no Component for 'target'")]
    [InlineData("duplicate-name.json", "4:15: duplicate object name 'Twin' (also at line 3)")]
    [InlineData("unknown-operation.json", "4:95: UIManager has no operation 'StartGam' for 'operation' (operations: CancelQuit, ChangePolygonHandler, ConfirmQuit, EndGame, HideHowToPlay, HideSettingsUI, PauseGame, QuitGame, RestartGame, ResumeGame, ShowGameOverUI, ShowHintAgain, ShowHowToPlay, ShowSettingsUI, StartGame, ToggleFullscreen, TogglePassedFields, ToggleReducedMotion)")]
    [InlineData("tiny-step.json", "3:18: expected a number from 0.001 to 0.1 for 'physicsStep', found 1e-9")]
    [InlineData("unknown-layer.json", "3:32: unknown layer \"Balls\" (layers: \"Default\", \"TransparentFX\", \"Ignore Raycast\", \"UI\", \"Boundary\", \"Ball\", \"CutLines\", \"Item\")")]
    public void A_bad_scene_file_names_file_place_and_problem_and_the_game_exits_2(string fixture, string expected)
    {
        string path = Fixtures.Path("scenes/bad/" + fixture);

        var e = Assert.Throws<SceneFileException>(() => SceneFile.Load(path));
        Assert.Equal($"{path}:{expected}", e.Message);

        var stderr = new StringWriter();
        // Swapped only after the direct load, so the writer holds nothing but what Main prints.
        Console.SetError(stderr);
        // A fresh name that no file has yet, so the last assertion can tell whether Main saved
        // preferences.
        string prefs = Path.Combine(Path.GetTempPath(), $"sundra-{Guid.NewGuid():N}.json");
        int code = Program.Main(["--headless", "--frames", "1", "--prefs", prefs, "--scene", path]);
        Assert.Equal(2, code);
        // Equality, not a search: the message must come out once, with no stack trace or other
        // line around it.
        Assert.Equal(e.Message + Environment.NewLine, stderr.ToString());
        Assert.False(File.Exists(prefs));
    }
}
