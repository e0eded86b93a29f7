/*
 * Runs the program's entry point once with no arguments and expects exit code 0.
 */
namespace Sundra.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void Program_runs() => Assert.Equal(0, Program.Main([]));
}
