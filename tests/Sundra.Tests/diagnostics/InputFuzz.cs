/*
 * Turns a valid input file into a damaged one for the loader and game tests. Mutate reads the
 * bytes as Latin-1 text, passes it through MutateOnce one to three times and turns it back into
 * bytes. MutateOnce picks one of ten kinds of damage, and three of those go through Replace, which
 * swaps one regex match for an entry of a table. Choices come only from the caller's Random, so
 * the number and order of draws decide the inputs: an added or moved draw changes what a seed
 * gives from there on.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Sundra.Tests;

/// <summary>
/// Damages a scene or replay file the way careless editors, broken disks and hostile hands do: stray bytes,
/// bytes that are not UTF-8, cut and doubled spans, numbers and strings swapped for awkward ones, deep nesting.
/// The same seed gives the same inputs.
/// </summary>
internal static partial class InputFuzz
{
    /// <summary>
    /// Several entries sit just past a limit: 2147483648 is one more than an int holds,
    /// 9223372036854775808 one more than a long, and 1e39 is too large for a float. The last ones,
    /// such as 00 and 1e, are not valid JSON numbers.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "-0", "-1", "1e-9", "1e-300", "1e39", "-1e39", "1e308", "1e400", "2147483648", "-2147483649",
        "9223372036854775808", "999999999999", "1000001", "0.0001", "1.5", "NaN", "Infinity", "00", "1e", "-", ".5",
    ];

    // Latin-1 text holds any byte one to one; "\u00C3\u00A9" is the UTF-8 of e-acute.
    private static readonly string[] Strings =
    [
        "\"\"", "\"#\"", "\"#Nope\"", "\"\\ud800\"", "\"\\u0000\"", "\"Camera\"", "\"StartGam\"", "\"#Main Camera\"",
        "\"\u00C3\u00A9\"", "\"" + new string('x', 5000) + "\"", "\"press\"", "\"end\"", "\"key\"", "\"boot\"", "\"none\"",
    ];

    private static readonly string[] Literals = ["true", "false", "null", "[", "]", "{", "}", ",", ":", "[]", "{}", "\"", "//", "/*"];

    private static readonly byte[][] BadBytes =
    [
        [0xFF], [0xFE, 0xFF], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0x00], [0xE2, 0x82], [0x80], [0xEF, 0xBB, 0xBF], [0x0D], [0x0A],
    ];

    /// <summary>One to three damages to <paramref name="input"/>; <paramref name="how"/> says which, to repeat a failure by hand.</summary>
    public static byte[] Mutate(byte[] input, IReadOnlyList<byte[]> others, Random random, out string how)
    {
        string text = Encoding.Latin1.GetString(input);
        var steps = new List<string>();
        int count = 1 + random.Next(3);
        // Each damage works on the result of the one before, so positions in the notes refer to
        // the text at that step and must be replayed in order.
        for (int i = 0; i < count; i++)
            text = MutateOnce(text, others, random, steps);
        how = string.Join("; ", steps);
        // Characters above 255 have no Latin-1 byte and would turn into question marks, so table
        // entries must stay below that.
        return Encoding.Latin1.GetBytes(text);
    }

    private static string MutateOnce(string text, IReadOnlyList<byte[]> others, Random random, List<string> steps)
    {
        // The upper end is included, so an insertion can also land after the last character. Empty
        // text gives 0.
        int at = text.Length == 0 ? 0 : random.Next(text.Length + 1);
        // Values 0 to 8 have their own case and 9 falls to the default. A new case also needs a
        // larger range here.
        switch (random.Next(10))
        {
            case 0:
            {
                char[] chars = text.ToCharArray();
                int n = 1 + random.Next(8);
                // The length check keeps empty text from being indexed. The same position can be
                // hit twice, so n is the most that changes.
                for (int k = 0; k < n && chars.Length > 0; k++)
                    chars[random.Next(chars.Length)] = (char)random.Next(256);
                steps.Add($"{n} random bytes");
                return new string(chars);
            }
            case 1:
            {
                byte[] bad = BadBytes[random.Next(BadBytes.Length)];
                steps.Add($"bytes {Convert.ToHexString(bad)} at {at}");
                return text.Insert(at, Encoding.Latin1.GetString(bad));
            }
            case 2:
            {
                // Limits the cut to what is left: in 100 characters at position 90, a draw of 64
                // removes 10. At the very end it removes nothing.
                int length = Math.Min(text.Length - Math.Min(at, text.Length), 1 + random.Next(64));
                steps.Add($"{length} bytes cut at {at}");
                return text.Remove(Math.Min(at, text.Length), Math.Max(0, length));
            }
            case 3:
            {
                int start = random.Next(text.Length + 1);
                int length = Math.Min(text.Length - start, 1 + random.Next(200));
                steps.Add($"{length} bytes from {start} doubled at {at}");
                return text.Insert(at, text.Substring(start, length));
            }
            case 4:
                steps.Add($"cut short at {at}");
                // Position 0 leaves an empty file, which later damages must be able to take.
                return text[..Math.Min(at, text.Length)];
            case 5:
                return Replace(text, NumberToken(), Numbers, random, steps, "number");
            case 6:
                return Replace(text, StringToken(), Strings, random, steps, "string");
            case 7:
                return Replace(text, LiteralToken(), Literals, random, steps, "token");
            case 8:
            {
                // Between 1 and 300 opening brackets, with no closing ones added.
                int depth = 1 + random.Next(300);
                steps.Add($"{depth} brackets at {at}");
                return text.Insert(at, new string('[', depth));
            }
            default:
            {
                // The list must hold at least one file. It may include the input itself, in which
                // case the file gets a piece of its own undamaged text.
                byte[] other = others[random.Next(others.Count)];
                int start = random.Next(other.Length + 1);
                int length = Math.Min(other.Length - start, 1 + random.Next(400));
                steps.Add($"{length} bytes of another file at {at}");
                return text.Insert(at, Encoding.Latin1.GetString(other, start, length));
            }
        }
    }

    private static string Replace(string text, Regex token, string[] choices, Random random, List<string> steps, string what)
    {
        MatchCollection found = token.Matches(text);
        // Earlier damage may have removed every match; the text is then returned as it is and the
        // note says so.
        if (found.Count == 0)
        {
            steps.Add($"no {what} to replace");
            return text;
        }
        // One match is swapped and equal tokens elsewhere stay. The text is not parsed, so digits
        // or brackets inside a quoted string can be chosen too.
        Match m = found[random.Next(found.Count)];
        string by = choices[random.Next(choices.Length)];
        steps.Add($"{what} at {m.Index} -> {(by.Length > 40 ? by[..40] + "..." : by)}");
        return string.Concat(text.AsSpan(0, m.Index), by, text.AsSpan(m.Index + m.Length));
    }

    /// <summary>
    /// Takes sign, fraction and exponent as one token, so -1.5e9 is replaced whole.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// An escaped quote does not end the string. One longer than 200 characters does not match from
    /// its opening quote, so its closing quote may start a match that runs to the next string.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.){0,200}\"")]
    private static partial Regex StringToken();

    [GeneratedRegex(@"true|false|null|[\[\]{},:]")]
    private static partial Regex LiteralToken();
}
