using System.Diagnostics;
using System.Globalization;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

// A bare headless loop: the ball of the game's first field bouncing in it, one Aether step a frame at the game's
// fixed 1/60 s, and 20 trivial objects stepped each frame, timed the way the game's --stats times a frame:
//   HeadlessProbe [--frames N] [--seconds S]
// prints one JSON object: frames per second, process start to the first frame, managed bytes per frame.
// With --seconds it runs for at least that long (whole blocks of frames) instead of a fixed count: a JIT build
// compiles its hot code in the first tenths of a second, so a floor measured over a shorter run than the game's
// mostly measures that warm-up.

long frames = 120_000;
double minSeconds = 0;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames")
        frames = long.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--seconds")
        minSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'");
        return 2;
    }
}

const float Dt = 1f / 60f;
// Aether's own swept collision keeps the ball inside, one step a frame.
Settings.ContinuousPhysics = true;
var world = new World(Vector2.Zero);
var outline = new Vertices { new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f) };
Body field = world.CreateBody(Vector2.Zero, 0f, BodyType.Static);
Fixture wall = field.CreateLoopShape(outline);
wall.Restitution = 1f;
wall.Friction = 0f;
Body ball = world.CreateBody(new Vector2(0f, 0.5f), 0f, BodyType.Dynamic);
ball.FixedRotation = true;
ball.SleepingAllowed = false;
ball.IgnoreGravity = true;
Fixture disc = ball.CreateCircle(0.15f, 1f);
disc.Restitution = 1f;
disc.Friction = 0f;
ball.LinearVelocity = new Vector2(30f / MathF.Sqrt(2f), 30f / MathF.Sqrt(2f));

var objects = new Spinner[20];
for (int i = 0; i < objects.Length; i++)
    objects[i] = new Spinner();

DateTime started = Process.GetCurrentProcess().StartTime;
double startupMs = (DateTime.Now - started).TotalMilliseconds;
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
long t0 = Stopwatch.GetTimestamp();
long until = minSeconds > 0 ? t0 + (long)(minSeconds * Stopwatch.Frequency) : long.MinValue;
const int Block = 1_000;
long frame = 0;
while (minSeconds > 0 ? Stopwatch.GetTimestamp() < until : frame < frames)
{
    long blockEnd = minSeconds > 0 ? frame + Block : frames;
    for (; frame < blockEnd; frame++)
        Frame();
}
frames = frame;
double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"frames\": {frames}, \"framesPerSecond\": {frames / seconds:F1}, \"startupMs\": {startupMs:F2}, \"allocatedBytesPerFrame\": {(double)allocated / frames:F4}, \"ballInside\": {(MathF.Abs(ball.Position.X) < 4.5f && ball.Position.Y is > -5f and < 6f ? "true" : "false")}}}"));
return 0;

void Frame()
{
    world.Step(Dt);
    // The game keeps the ball's speed after every bounce; so does the probe.
    Vector2 v = ball.LinearVelocity;
    float speed = v.Length();
    if (speed > 0f && MathF.Abs(speed - 30f) > 1e-3f)
        ball.LinearVelocity = v * (30f / speed);
    for (int i = 0; i < objects.Length; i++)
        objects[i].Update(Dt);
}

internal sealed class Spinner
{
    private float _angle;

    public void Update(float dt) => _angle = (_angle + 90f * dt) % 360f;
}
