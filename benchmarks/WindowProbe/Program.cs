using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare window drawing what a busy game frame draws (a field, its outline, two cut lines, a ball with a trail,
// three texts) straight into the back buffer, timed the way the game's --stats times its window:
//   WindowProbe [--frames N] [--size WxH] [--unlocked]
// prints one JSON object: draw time per displayed frame, the displayed frame's mean interval, process start to
// the end of the first drawn frame, and the peak working set.

long frames = 3000;
int width = 540, height = 960;
bool unlocked = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames":
            frames = long.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--size":
            string[] wh = args[++i].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        case "--unlocked":
            unlocked = true;
            break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Sundra probe");
Raylib.SetTargetFPS(unlocked ? 0 : 60);
string fonts = Path.Combine(AppContext.BaseDirectory, "fonts");
Font big = Raylib.LoadFontEx(Path.Combine(fonts, "DejaVuSans-Bold.ttf"), 64, null, 0);
Font small = Raylib.LoadFontEx(Path.Combine(fonts, "DejaVuSans.ttf"), 28, null, 0);
Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);

var draws = new List<double>((int)Math.Min(frames, 1_000_000));
DateTime firstDrawn = default;
long start = Stopwatch.GetTimestamp();
var trail = new Vector2[12];
for (long frame = 0; frame < frames && !(bool)Raylib.WindowShouldClose(); frame++)
{
    long t0 = Stopwatch.GetTimestamp();
    float s = MathF.Min(Raylib.GetScreenWidth() / 540f, Raylib.GetScreenHeight() / 960f);
    var o = new Vector2((Raylib.GetScreenWidth() - 540f * s) * 0.5f, (Raylib.GetScreenHeight() - 960f * s) * 0.5f);
    Vector2 P(float x, float y) => o + new Vector2(x, y) * s;

    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 23, 31, 255));
    // The field: the muted background box and the live field over it, an L of triangles.
    Raylib.DrawTriangle(P(30, 150), P(30, 900), P(510, 900), new Color(44, 58, 77, 255));
    Raylib.DrawTriangle(P(30, 150), P(510, 900), P(510, 150), new Color(44, 58, 77, 255));
    Raylib.DrawTriangle(P(30, 150), P(30, 900), P(300, 900), new Color(86, 204, 242, 255));
    Raylib.DrawTriangle(P(30, 150), P(300, 900), P(300, 150), new Color(86, 204, 242, 255));
    Raylib.DrawTriangle(P(300, 500), P(300, 900), P(510, 900), new Color(86, 204, 242, 255));
    Raylib.DrawTriangle(P(300, 500), P(510, 900), P(510, 500), new Color(86, 204, 242, 255));
    // Its outline and two growing cut lines.
    Vector2[] outline = [P(30, 150), P(300, 150), P(300, 500), P(510, 500), P(510, 900), P(30, 900), P(30, 150)];
    for (int i = 0; i + 1 < outline.Length; i++)
        Raylib.DrawLineEx(outline[i], outline[i + 1], 4f * s, new Color(232, 238, 242, 255));
    float grow = frame % 72 / 72f;
    Raylib.DrawLineEx(P(160, 600), P(160, 600 - 450 * grow), 6f * s, new Color(255, 209, 102, 255));
    Raylib.DrawLineEx(P(160, 600), P(160, 600 + 300 * grow), 6f * s, new Color(255, 209, 102, 255));
    // The ball and its fading trail.
    float a = frame * 0.05f;
    var ball = new Vector2(270 + 200 * MathF.Cos(a), 600 + 250 * MathF.Sin(a * 1.3f));
    for (int i = trail.Length - 1; i > 0; i--)
        trail[i] = trail[i - 1];
    trail[0] = ball;
    for (int i = 1; i < trail.Length; i++)
        Raylib.DrawCircleV(P(trail[i].X, trail[i].Y), (10f - i * 0.6f) * s, new Color(255, 255, 255, 200 - i * 15));
    Raylib.DrawCircleV(P(ball.X, ball.Y), 12f * s, Color.White);
    // Three texts: the score, the best score, a hint.
    Raylib.DrawTextEx(big, "12", P(250, 40), 64f * s, 0f, Color.White);
    Raylib.DrawTextEx(small, "Best 31", P(400, 60), 28f * s, 0f, Color.White);
    Raylib.DrawTextEx(small, "Drag the item into the field", P(80, 920), 28f * s, 0f, Color.White);
    Raylib.EndDrawing();
    long t1 = Stopwatch.GetTimestamp();
    draws.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
    if (firstDrawn == default)
        firstDrawn = DateTime.UtcNow;
}
double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
Raylib.UnloadFont(big);
Raylib.UnloadFont(small);
Raylib.CloseWindow();

using var process = Process.GetCurrentProcess();
double firstFrameMs = (firstDrawn - process.StartTime.ToUniversalTime()).TotalMilliseconds;
var sorted = draws.ToArray();
Array.Sort(sorted);
double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(inv, $$"""{"size": "{{width}}x{{height}}", "frames": {{draws.Count}}, "drawMs": {"mean": {{draws.Average():F3}}, "p99": {{p99:F3}}, "max": {{sorted[^1]:F2}}}, "frameIntervalMs": {{wall / draws.Count:F3}}, "firstDrawnFrameMs": {{firstFrameMs:F1}}, "peakWorkingSetMB": {{process.PeakWorkingSet64 / 1048576.0:F1}}}"""));
return 0;
