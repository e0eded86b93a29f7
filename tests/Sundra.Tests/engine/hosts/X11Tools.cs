using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Sundra.Tests;

/// <summary>The X tools window tests use from outside the game: xdotool for real input, xprop for the window's properties.</summary>
internal static class X11Tools
{
    private const int Tries = 5;

    /// <summary>Runs a tool to its end; the test fails if it fails. Returns its output, trimmed.</summary>
    public static string Run(string tool, params string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args)
                info.ArgumentList.Add(a);
            using Process run = Process.Start(info)!;
            Task<string> output = run.StandardOutput.ReadToEndAsync();
            string error = run.StandardError.ReadToEnd();
            if (!run.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                run.Kill();
                Assert.Fail($"{tool} {string.Join(' ', args)} did not end");
            }
            // A busy virtual display now and then refuses a connection, as it does the game's window.
            if (run.ExitCode != 0 && error.Contains("Can't open display", StringComparison.Ordinal) && attempt < Tries)
            {
                Thread.Sleep(200);
                continue;
            }
            Assert.True(run.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {error}");
            return output.Result.Trim();
        }
    }

    /// <summary>The window of that game, once it shows (not one an earlier test's game left closing).</summary>
    public static string GameWindow(GameProcess game) =>
        Run("xdotool", "search", "--sync", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Sundra$").Split('\n')[0];
}

/// <summary>A window test that reads the window's properties: it needs a display, xdotool and xprop.</summary>
public sealed class XpropFactAttribute : FactAttribute
{
    public XpropFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        string? reason = new KeyPressFactAttribute(test, file).Skip;
        if (reason is null && !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xprop"))))
            reason = "xprop is needed to read the window's properties (apt-get install x11-utils)";
        Skipping.Skip(this, reason, test, file);
    }
}
