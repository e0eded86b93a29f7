/*
 * Replays a trace against a small model of the game and collects, as text, what does not fit.
 * Check feeds the lines to one Run, whose Read tests frame, time and any owed sound before it
 * hands the line to the handler for its event. Handlers compare the line with what earlier lines
 * left behind, and a readable frame, time, state, field or score is taken over even when it is
 * wrong, so one fault is not repeated on the lines after it. Lines must come in file order, and
 * End must come last to find a sound or scene still missing. The geometry helpers below Run keep
 * no state.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Polygonize;

namespace Sundra.Tests;

/// <summary>
/// Reads a trace and reports what a long run must never show: a bad field polygon, a cut that grows
/// the field or is not the old field clipped along the cut on the ball's side, the ball outside the field
/// or off its speed, a score that does not rise by one per rescale or does not restart with each game, a
/// best score that falls, or a state change the state machine has not got. A trace with sound lines must also
/// have each applied cut, each level and each game's death followed by its sound.
/// </summary>
public static class SoakChecks
{
    /// <summary>
    /// Compared with a squared length, so two neighbouring vertices count as the same when they are
    /// less than about 1e-5 apart.
    /// </summary>
    private const float SameVectorSquared = 9.99999944e-11f;
    /// <summary>
    /// A share of the old area, not an absolute amount: a field of 99 may come out at up to 99.0099
    /// before it counts as grown.
    /// </summary>
    private const double AreaTolerance = 1e-4;
    /// <summary>
    /// A distance from the outline, on either side of it, so a ball that touches a wall still
    /// counts as inside.
    /// </summary>
    private const float InsideTolerance = 1e-3f;
    /// <summary>
    /// A share of the game's first measured speed: at speed 8 a reading may be off by 0.008.
    /// </summary>
    private const float SpeedTolerance = 1e-3f;
    // A ball stands still while the field rescales and a moment after.
    private const double StillAfterRescale = 0.25;
    // How far a cut's result may stray from the clipped field: a band this wide along the old outline.
    private const double ClipBand = 1e-4;

    private static readonly GeometryFactory Factory = new();

    public static List<string> Check(IEnumerable<string> traceLines)
    {
        var problems = new List<string>();
        // The lines are gone through twice, once to look for sound and once to check, so a lazy
        // sequence is first copied into an array.
        string[] lines = traceLines as string[] ?? [.. traceLines];
        // One sound line anywhere makes sounds owed for the whole trace. The match is on raw text,
        // so it relies on the trace being written without spaces around the colon.
        bool withSound = lines.Any(l => l.Contains("\"event\":\"sound\"", StringComparison.Ordinal));
        var run = new Run(problems, withSound);
        foreach (TraceLine line in TraceReader.Read(lines))
        {
            run.Line = line.Number;
            if (line.IsJson)
                run.Read(line);
            else
                run.Problem("not valid JSON");
        }
        // Problems found here carry the number of the last line read, because Line still holds it.
        run.End();
        return problems;
    }

    private sealed class Run(List<string> problems, bool withSound)
    {
        /// <summary>
        /// Not null only between an event that must be heard and the next line that has a frame,
        /// time and event.
        /// </summary>
        private string? _owedSound;
        private string _owedFor = "";
        private int _owedLine;
        private long _owedFrame;
        /// <summary>
        /// Set by the first "died" line and cleared by a change to Playing, so a second death in
        /// one game owes no second sound.
        /// </summary>
        private bool _diedThisGame;

        private long _frame = long.MinValue;
        private double _time = double.NegativeInfinity;
        private string _state = "Prepare";
        private bool _sawScene;
        /// <summary>
        /// True between a new game's first state change and its scene line. Scene reads it to know
        /// that the state has already moved on.
        /// </summary>
        private bool _restartPending;
        private Vector2[]? _field;
        private bool _rescaling;
        private int _rescales;
        private int _score;
        /// <summary>
        /// Null until the first score line. Scene leaves it alone, because the best score must hold
        /// from one game to the next.
        /// </summary>
        private int? _best;
        /// <summary>
        /// Zero means not measured yet in this game; the first moving ball sets it.
        /// </summary>
        private float _speed;
        /// <summary>
        /// Negative infinity makes the time since the last rescale infinite, so before a game's
        /// first rescale a ball at rest gets no grace.
        /// </summary>
        private double _rescaledAt = double.NegativeInfinity;

        public int Line { get; set; }

        public void Problem(string what) => problems.Add($"line {Line}: {what}");

        public void Read(TraceLine e)
        {
            if (!e.IsObject)
            {
                Problem("not a JSON object");
                return;
            }
            // Leaves before any state is touched, so an unreadable line neither moves the clock
            // nor uses up an owed sound.
            if (!e.TryLong("frame", out long frame) || !e.TryDouble("time", out double time) || e.Event is not string name)
            {
                Problem("a line needs \"frame\", \"time\" and \"event\"");
                return;
            }
            if (frame < _frame)
                Problem($"frame {frame} comes after frame {_frame}");
            if (time < _time)
                Problem($"time {Num(time)} comes after time {Num(_time)}");
            _frame = frame;
            _time = time;
            // The sound must be the very next usable line, in the same frame. The debt is cleared
            // whether or not it was met, and this runs before the switch because the line's own
            // handler may set a new one.
            if (_owedSound is not null)
            {
                string? cue = name == "sound" ? e.Text("name") : null;
                if (cue != _owedSound || frame != _owedFrame)
                    Problem($"the {_owedFor} at line {_owedLine} made no \"{_owedSound}\" sound");
                _owedSound = null;
            }
            // Sound lines follow the events they are heard for, and may come between these two.
            if (_restartPending && name != "scene" && name != "sound")
            {
                Problem("a new game's first state change is not followed by its scene");
                _restartPending = false;
            }
            switch (name)
            {
                case "scene":
                    Scene(e);
                    break;
                case "state":
                    State(e);
                    break;
                case "field":
                    Field(e);
                    break;
                case "cut":
                    Cut(e);
                    break;
                case "rescale":
                    Rescale(e);
                    break;
                case "score":
                    Score(e);
                    break;
                case "ball":
                    Ball(e, time);
                    break;
                case "shoot":
                    break;
                case "died":
                    // Touching both lines kills the ball twice; it dies with one sound.
                    if (!_diedThisGame)
                        Owe("death", "death", frame);
                    _diedThisGame = true;
                    break;
                case "sound":
                    if (e.Text("name") is not { Length: > 0 })
                        Problem("a sound line needs a \"name\"");
                    break;
                default:
                    Problem($"unknown event \"{name}\"");
                    break;
            }
        }

        public void End()
        {
            if (_owedSound is not null)
                Problem($"the {_owedFor} at line {_owedLine} made no \"{_owedSound}\" sound");
            if (_restartPending)
                Problem("the trace ends after a new game's state change without its scene");
        }

        private void Ball(TraceLine e, double time)
        {
            // From the field line that starts scaling until the rescale line, the ball and the
            // field do not belong together, so nothing about the ball is checked.
            if (_state != "Playing" || _rescaling)
                return;
            if (_field is not null && e.TryPoint("pos", out Vector2 pos) && !Inside(_field, pos))
                Problem($"the ball at {Show(pos)} is outside the field");
            if (!e.TryPoint("vel", out Vector2 vel))
                return;
            float speed = vel.Length();
            if (speed == 0f)
            {
                // With a rescale at time 10, a ball at rest passes at 10.2 and is reported at
                // 10.3.
                if (time - _rescaledAt > StillAfterRescale)
                    Problem("the ball stands still in play");
                return;
            }
            // Every launch of a game has the same speed, and bounces keep it.
            if (_speed == 0f)
                _speed = speed;
            else if (MathF.Abs(speed - _speed) > _speed * SpeedTolerance)
                Problem($"the ball's speed is {Num(speed)}, not {Num(_speed)}");
        }

        private void Scene(TraceLine e)
        {
            // With a restart pending, State has already taken the new game's first change, say to
            // Playing; going back to Prepare here would make the next state line look wrong.
            if (!_restartPending)
                _state = "Prepare";
            _restartPending = false;
            _sawScene = true;
            _rescales = 0;
            _score = 0;
            _rescaling = false;
            _field = null;
            _speed = 0f;
            _rescaledAt = double.NegativeInfinity;
            // A scene with no readable field leaves _field null, which switches off the ball's
            // position check and the growth check until a later line brings a field.
            if (e.TryPolygon("field", out Vector2[] field))
            {
                CheckPolygon(field, "the initial field");
                _field = field;
            }
        }

        private void Owe(string what, string cue, long frame)
        {
            if (!withSound)
                return;
            _owedSound = cue;
            _owedFor = what;
            _owedLine = Line;
            _owedFrame = frame;
        }

        private void State(TraceLine e)
        {
            string next = StateText(e, "new");
            // Done before the change is judged, so even a change to Playing that gets reported
            // starts a new life for the ball.
            if (next == "Playing")
                _diedThisGame = false;
            string old = StateText(e, "old");
            // On a restart _state is GameOver and the line says Prepare to Playing: the mismatch
            // is accepted, the pair passes the table below, and Scene must follow.
            if (old != _state)
            {
                // A restart's new state machine starts in Prepare and speaks before its scene line.
                if (old == "Prepare" && _state == "GameOver" && _sawScene)
                    _restartPending = true;
                else
                    Problem($"state change from {old} while the state is {_state}");
            }
            bool allowed = (old, next) is ("Prepare", "Playing") or ("Playing", "GameOver");
            if (!allowed)
                Problem($"the state machine has no change from {old} to {next}");
            _state = next;
        }

        private void Field(TraceLine e)
        {
            if (!e.TryPolygon("vertices", out Vector2[] field))
            {
                Problem("a field line without a readable polygon");
                return;
            }
            bool scaling = e.Flag("scaling");
            bool toggle = e.Flag("toggle");
            CheckPolygon(field, "the installed field");
            // Must run before _field is replaced. Scaling and toggled fields may be larger than
            // the last one, so they are left out.
            if (!scaling && !toggle && _field is not null && Area(field) > Area(_field) * (1 + AreaTolerance))
                Problem($"a cut grew the field from {Num(Area(_field))} to {Num(Area(field))}");
            // Only switched on here; Rescale or Scene switches it off, so an ordinary field line
            // during scaling does not end it.
            if (scaling)
                _rescaling = true;
            _field = field;
        }

        private void Cut(TraceLine e)
        {
            if (!e.TryPolygon("field", out Vector2[] field) || !e.TryPoint("ball", out Vector2 ball))
            {
                Problem("a cut line without its field or ball");
                return;
            }
            bool canDraw = e.Flag("canDraw");
            if (!Inside(field, ball))
                Problem($"at the cut the ball at {Show(ball)} is outside the field");
            // A missing or null result means the cut built nothing, so no sound is owed and there
            // is nothing to compare. _field is not changed by a cut line, only by the lines that
            // install a field.
            if (!e.TryGet("result", out JsonElement r) || r.ValueKind == JsonValueKind.Null)
                return;
            Owe("cut", "cut", _frame);
            if (!canDraw)
                Problem("a cut after the ball died built a polygon");
            if (!TraceLine.Polygon(r, out Vector2[] result))
            {
                Problem("a cut result that is not a polygon");
                return;
            }
            if (Area(result) > Area(field) * (1 + AreaTolerance))
                Problem($"a cut grew the field from {Num(Area(field))} to {Num(Area(result))}");
            // The clip is compared only when the ball lies in both the old field and the result,
            // since the ball picks the piece to compare with. A line without readable points or a
            // two-word direction skips that comparison without a problem.
            if (!Inside(result, ball))
                Problem($"the cut kept the side without the ball at {Show(ball)}");
            else if (Inside(field, ball) && e.TryPoint("origin", out Vector2 origin) && e.TryPoint("p1", out Vector2 p1) &&
                     e.TryPoint("p2", out Vector2 p2) && LineDirections(e.Text("direction"), out Vector2 one, out Vector2 two))
                CheckClip(field, origin, p1 + one * Overhang(field), p2 + two * Overhang(field), ball, result);
        }

        /// <summary>
        /// The result must be the piece of the old field, split along p1 – origin – p2, that holds the ball. The
        /// ends reach a little past the outline, so a hit a float away from a slanted wall still splits it.
        /// </summary>
        private void CheckClip(Vector2[] field, Vector2 origin, Vector2 p1, Vector2 p2, Vector2 ball, Vector2[] result)
        {
            Polygon old = ToPolygon(field);
            try
            {
                LineString cut = Factory.CreateLineString([Coord(p1), Coord(origin), Coord(p2)]);
                var polygonizer = new Polygonizer();
                // The union splits the outline and the cut where they cross, which the polygonizer
                // needs to find the faces. The ends that reach past the outline bound no face and
                // drop out.
                polygonizer.Add(old.ExteriorRing.Union(cut));
                Point at = Factory.CreatePoint(Coord(ball));
                Geometry? kept = null;
                double nearest = double.PositiveInfinity;
                foreach (Geometry face in polygonizer.GetPolygons())
                {
                    // The distance is 0 for the face that holds the ball. Taking the nearest face
                    // also covers a ball slightly outside the outline, which Inside lets through.
                    double d = face.Distance(at);
                    if (d < nearest)
                    {
                        nearest = d;
                        kept = face;
                    }
                }
                if (kept is null)
                {
                    Problem("the old field clipped along the cut has no piece");
                    return;
                }
                // The area that lies in just one of the two shapes. The limit grows with the
                // outline: a 9 by 11 field has a length of 40, so 0.004 is allowed.
                double off = kept.SymmetricDifference(ToPolygon(result)).Area;
                if (off > ClipBand * old.Length)
                    Problem($"the cut's result strays from the old field clipped along the cut on the ball's side by an area of {Num(off)}");
            }
            catch (TopologyException x)
            {
                Problem($"the old field could not be clipped along the cut: {x.Message}");
            }
        }

        private void Rescale(TraceLine e)
        {
            Owe("level-up", "levelup", _frame);
            // Counted first, so that a game's first rescale is number 1 and must carry level 1 and
            // score 1. A line without those fields is not reported for it.
            _rescales++;
            _rescaling = false;
            _rescaledAt = _time;
            if (e.TryLong("level", out long level) && level != _rescales)
                Problem($"rescale level {level}, but this is rescale {_rescales} of the game");
            if (e.TryLong("score", out long score) && score != _rescales)
                Problem($"score {score} after {_rescales} rescales of the game");
            if (e.TryPolygon("vertices", out Vector2[] field))
            {
                CheckPolygon(field, "the rescaled field");
                _field = field;
            }
        }

        private void Score(TraceLine e)
        {
            if (!e.TryLong("score", out long score) || !e.TryLong("best", out long best))
            {
                Problem("a score line without score and best");
                return;
            }
            if (score != _score + 1)
                Problem($"the score went from {_score} to {score}");
            if (best < score)
                Problem($"best {best} below the score {score}");
            // A trace's first score line has no earlier best to compare with, so it only sets one.
            // After that newBest must be true exactly when the score beats the earlier best: with
            // 1 before, score 1 is no new best and score 2 is.
            if (_best is int before)
            {
                if (best < before)
                    Problem($"the best fell from {before} to {best}");
                bool newBest = e.Flag("newBest");
                if (newBest != (score > before))
                    Problem($"newBest is {newBest.ToString().ToLowerInvariant()} for score {score} against best {before}");
            }
            _score = (int)score;
            _best = (int)best;
        }

        /// <summary>
        /// Stops at the first fault, and the order matters: ToPolygon needs at least three vertices
        /// to close a ring, and the winding only has a meaning for a simple polygon with area.
        /// </summary>
        private void CheckPolygon(Vector2[] p, string what)
        {
            if (p.Length < 3)
            {
                Problem($"{what} has {p.Length} vertices");
                return;
            }
            for (int i = 0; i < p.Length; i++)
            {
                // The index wraps round to compare the last vertex with the first, so a polygon
                // that repeats its first vertex at the end is reported.
                Vector2 next = p[(i + 1) % p.Length];
                if ((p[i] - next).LengthSquared() < SameVectorSquared)
                {
                    Problem($"{what} repeats vertex {i} {Show(p[i])}");
                    return;
                }
            }
            // Positive means counter-clockwise with y pointing up. The triangle (-1, 1), (1, 1),
            // (0, -1) gives -2, so it runs clockwise and passes.
            double signed = SignedArea(p);
            if (signed == 0)
            {
                Problem($"{what} has no area");
                return;
            }
            if (!ToPolygon(p).IsValid)
            {
                Problem($"{what} is not a simple polygon");
                return;
            }
            if (signed > 0)
                Problem($"{what} runs counter-clockwise");
        }

        /// <summary>
        /// A state that is not a string comes back as its raw JSON, such as 7, so it matches no
        /// known state and still shows in the problem.
        /// </summary>
        private static string StateText(TraceLine e, string name) =>
            e.TryGet(name, out JsonElement v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText() : "(none)";
    }

    private static bool Inside(Vector2[] polygon, Vector2 p) =>
        PolygonMath.ContainsStrictly(polygon, p) || PolygonMath.DistanceToBoundary(polygon, p) <= InsideTolerance;

    private static Coordinate Coord(Vector2 p) => new(p.X, p.Y);

    /// <summary>
    /// A hundred-thousandth of the bounding box's diagonal, so it scales with the field: about
    /// 0.00014 for 9 by 11. It needs at least one vertex.
    /// </summary>
    private static float Overhang(Vector2[] field)
    {
        Vector2 min = field[0], max = field[0];
        foreach (Vector2 v in field)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return 1e-5f * Vector2.Distance(min, max);
    }

    /// <summary>The unit directions of the two cut lines: the first compass word for line one, the second for line two.</summary>
    private static bool LineDirections(string? direction, out Vector2 one, out Vector2 two)
    {
        one = two = default;
        // "North_East" gives two words. A missing or numeric direction gives one empty word, and
        // the answer is false.
        string[] words = (direction ?? "").Split('_');
        return words.Length == 2 && Compass(words[0], out one) && Compass(words[1], out two);
    }

    private static bool Compass(string word, out Vector2 v)
    {
        // An unknown word becomes the zero vector, which no compass word gives, so the test below
        // can tell it apart.
        v = word switch
        {
            "North" => Vector2.UnitY,
            "South" => -Vector2.UnitY,
            "East" => Vector2.UnitX,
            "West" => -Vector2.UnitX,
            _ => default,
        };
        return v != default;
    }

    private static Polygon ToPolygon(Vector2[] p)
    {
        var coords = new Coordinate[p.Length + 1];
        for (int i = 0; i < p.Length; i++)
            coords[i] = new Coordinate(p[i].X, p[i].Y);
        // A ring must end on the coordinate it starts with, hence the one extra slot.
        coords[^1] = coords[0];
        return Factory.CreatePolygon(coords);
    }

    /// <summary>
    /// The shoelace sum, with i trailing j by one vertex and starting at the last to close the
    /// outline. The casts make the products double, which keeps small areas from being lost to
    /// float rounding.
    /// </summary>
    private static double SignedArea(Vector2[] p)
    {
        double sum = 0;
        for (int i = p.Length - 1, j = 0; j < p.Length; i = j++)
            sum += (double)p[i].X * p[j].Y - (double)p[j].X * p[i].Y;
        return sum / 2;
    }

    private static double Area(Vector2[] p) => Math.Abs(SignedArea(p));

    private static string Show(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X}, {p.Y})");

    /// <summary>
    /// Four decimals at most, so two values that differ by less may print alike: 0.1 growing to
    /// 0.10002 is reported as from 0.1 to 0.1.
    /// </summary>
    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
