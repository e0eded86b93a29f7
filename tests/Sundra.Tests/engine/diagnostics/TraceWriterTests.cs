/*
 * Checks the text TraceWriter puts out, one JSON object per line, and the moment finished lines
 * reach the stream or file. The format tests mostly go through WriteOne, which writes a single
 * line to memory and returns it once the writer is disposed. The flushing tests open a real file
 * and read it while the writer still holds it. A line is begun with BeginLine or BeginEvent,
 * filled with fields and closed by EndLine; one that is never closed must not appear.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Sundra.Tests;

public sealed class TraceWriterTests
{
    [Fact]
    public void Whole_lines_reach_the_file_within_a_second_of_real_time_even_when_no_more_come()
    {
        string folder = Directory.CreateTempSubdirectory("sundra-tracewriter-").FullName;
        try
        {
            string path = Path.Combine(folder, "t.jsonl");
            using TraceWriter writer = TraceWriter.Open(path);
            writer.BeginLine();
            writer.Number("a"u8, 1);
            writer.EndLine();
            // Just over the one-second interval, so the write is due; a sleep under a second would
            // leave the line in the buffer and the first check would fail.
            Thread.Sleep(1100);
            // A frame with nothing to write still sends the last second's lines on.
            writer.FlushIfDue();
            Assert.Equal("{\"a\":1}\n", ReadShared(path));

            writer.BeginLine();
            writer.Number("b"u8, 2);
            writer.EndLine();
            // Well under a second has passed since the last write, so the ended line for b is
            // still held back and the file is unchanged.
            Assert.Equal("{\"a\":1}\n", ReadShared(path));
            Thread.Sleep(1100);
            // A line ended a second after the last write goes at once, with those before it.
            writer.BeginLine();
            writer.Number("c"u8, 3);
            writer.EndLine();
            Assert.Equal("{\"a\":1}\n{\"b\":2}\n{\"c\":3}\n", ReadShared(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string ReadShared(string path)
    {
        // The writer still has the file open for writing, so the reader must share write access or
        // the open may be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The table covers the edges: negative zero, the largest float, the smallest normal one and
    /// the smallest subnormal, where a single digit, 1E-45, is enough to read back the same value.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f, "1")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(-0f, "-0")]
    [InlineData(0.016666668f, "0.016666668")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    [InlineData(1.17549435e-38f, "1.1754944E-38")]
    [InlineData(1.401298e-45f, "1E-45")]
    [InlineData(16777216f, "16777216")]
    [InlineData(123456.79f, "123456.79")]
    public void Floats_are_written_in_the_shortest_form_that_reads_back_to_the_same_float(float value, string expected)
    {
        string line = WriteOne(w => w.Float("v"u8, value));

        Assert.Equal($"{{\"v\":{expected}}}\n", line);
        using JsonDocument doc = JsonDocument.Parse(line);
        float back = doc.RootElement.GetProperty("v").GetSingle();
        // Compares bits because -0 and 0 are equal as floats, so a lost sign would otherwise pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        // Checks the table itself: the expected text must also parse to the value.
        Assert.Equal(value, float.Parse(expected, CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Values_that_json_cannot_hold_are_written_as_null(float value)
    {
        string line = WriteOne(w =>
        {
            w.Float("v"u8, value);
            // Only the first coordinate is unwritable, which shows that null replaces that number
            // alone and the point keeps both its places: [null,1].
            w.Point("p"u8, new Vector2(value, 1f));
        });

        Assert.Equal("{\"v\":null,\"p\":[null,1]}\n", line);
    }

    [Fact]
    public void An_event_line_starts_with_frame_time_and_event_and_holds_points_and_polygons()
    {
        string line = WriteOne(w =>
        {
            w.Points("poly"u8, [new Vector2(-4.5f, 6f), new Vector2(4.5f, 6f), new Vector2(4.5f, -5f)]);
            w.Bool("b"u8, true);
            w.Null("n"u8);
            w.String("s"u8, "a\"b");
        }, frame: 42, time: 0.7f, eventName: "cut");

        Assert.Equal("{\"frame\":42,\"time\":0.7,\"event\":\"cut\",\"poly\":[[-4.5,6],[4.5,6],[4.5,-5]],\"b\":true,\"n\":null,\"s\":\"a\\u0022b\"}\n", line);
    }

    [Fact]
    public void Many_lines_reach_the_stream_whole_one_object_per_line()
    {
        var stream = new MemoryStream();
        using (var w = new TraceWriter(stream))
        {
            for (int i = 0; i < 5000; i++)
            {
                w.BeginEvent(i, i / 60f, "ball"u8);
                w.Point("pos"u8, new Vector2(i * 0.001f, -i));
                w.BeginObject("o"u8);
                w.Floats("f"u8, [1f / (i + 1), 2f]);
                w.EndObject();
                w.EndLine();
            }
            Assert.Equal(5000, w.LinesWritten);
        }

        string[] lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n');
        // Every line ends in a newline, so splitting 5000 lines gives 5001 pieces, the last one
        // empty.
        Assert.Equal(5001, lines.Length);
        Assert.Equal("", lines[^1]);
        for (int i = 0; i < 5000; i++)
        {
            using JsonDocument doc = JsonDocument.Parse(lines[i]);
            Assert.Equal(i, doc.RootElement.GetProperty("frame").GetInt64());
            // Whole numbers this small are exact in a float, so plain equality holds.
            Assert.Equal(-i, doc.RootElement.GetProperty("pos")[1].GetSingle());
        }
    }

    [Fact]
    public void A_line_left_open_at_dispose_is_dropped_and_the_ended_ones_are_kept()
    {
        var stream = new MemoryStream();
        using (var w = new TraceWriter(stream))
        {
            w.BeginEvent(0, 0f, "scene"u8);
            w.EndLine();
            w.BeginEvent(1, 0f, "cut"u8);
            // No EndLine follows, so disposal finds this line half written.
            w.Points("field"u8, [Vector2.One, Vector2.Zero]);
        }

        Assert.Equal("{\"frame\":0,\"time\":0,\"event\":\"scene\"}\n", Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void Flush_puts_the_lines_written_so_far_in_the_file()
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"sundra-trace-{Guid.NewGuid():N}.jsonl");
        try
        {
            using TraceWriter w = TraceWriter.Open(path);
            w.BeginEvent(3, 0.05f, "state"u8);
            w.EndLine();
            // Makes the line readable at once, without the one-second wait and before the writer
            // is disposed.
            w.Flush();

            using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Assert.Equal("{\"frame\":3,\"time\":0.05,\"event\":\"state\"}\n", new StreamReader(read).ReadToEnd());
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Writes one line with the given fields and returns all the text. With a frame the line starts
    /// as an event, and eventName must then be given; without one it is a bare object.
    /// </summary>
    private static string WriteOne(Action<TraceWriter> fields, long? frame = null, float time = 0f, string? eventName = null)
    {
        var stream = new MemoryStream();
        using (var w = new TraceWriter(stream))
        {
            if (frame is long f)
                w.BeginEvent(f, time, Encoding.UTF8.GetBytes(eventName!));
            else
                w.BeginLine();
            fields(w);
            w.EndLine();
        }
        // Read only after the using block, since disposal sends on what is still buffered; ToArray
        // works on a closed MemoryStream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
