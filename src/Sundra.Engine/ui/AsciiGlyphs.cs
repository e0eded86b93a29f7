/*
 * Packs a set of characters into two 64-bit masks, so merging and subset tests take a few bit
 * operations. FontCache builds sets with Of, asks Holds whether an atlas suffices, and otherwise
 * merges with With and loads what Codepoints lists. A set never changes once made.
 */
namespace Sundra.Engine.UI;

/// <summary>Which printable ASCII characters a text uses, one bit each: the glyphs an atlas must hold to draw it.</summary>
internal readonly struct AsciiGlyphs : IEquatable<AsciiGlyphs>
{
    private const char First = ' ';
    private const char Last = '~';

    private readonly ulong _low;
    private readonly ulong _high;

    private AsciiGlyphs(ulong low, ulong high)
    {
        _low = low;
        _high = high;
    }

    public static AsciiGlyphs All { get; } = Of(Range(First, Last));

    public static AsciiGlyphs Digits { get; } = Of("0123456789");

    public int Count => System.Numerics.BitOperations.PopCount(_low) + System.Numerics.BitOperations.PopCount(_high);

    /// <summary>The printable ASCII characters of the text; any other character is left out.</summary>
    public static AsciiGlyphs Of(string text)
    {
        ulong low = 0, high = 0;
        foreach (char c in text)
        {
            if (c < First || c > Last)
                continue;
            // '0' (48) sets bit 48 of the low mask, 'A' (65) bit 1 of the high one; a repeated
            // character sets the same bit again.
            if (c < 64)
                low |= 1UL << c;
            else
                high |= 1UL << (c - 64);
        }
        return new AsciiGlyphs(low, high);
    }

    public AsciiGlyphs With(AsciiGlyphs other) => new(_low | other._low, _high | other._high);

    /// <summary>
    /// No bit of the other set may be missing here, so an empty set is always held.
    /// </summary>
    public bool Holds(AsciiGlyphs other) => (other._low & ~_low) == 0 && (other._high & ~_high) == 0;

    /// <summary>The characters as codepoints, in ascending order.</summary>
    public int[] Codepoints()
    {
        // Count fits exactly, since Of admits only characters the loop below visits.
        var codepoints = new int[Count];
        int at = 0;
        for (int c = First; c <= Last; c++)
            if (c < 64 ? (_low & (1UL << c)) != 0 : (_high & (1UL << (c - 64))) != 0)
                codepoints[at++] = c;
        return codepoints;
    }

    public bool Equals(AsciiGlyphs other) => _low == other._low && _high == other._high;

    public override bool Equals(object? obj) => obj is AsciiGlyphs other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_low, _high);

    private static string Range(char from, char to)
    {
        // Both ends are included: ' ' (32) to '~' (126) gives 95 characters.
        var chars = new char[to - from + 1];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)(from + i);
        return new string(chars);
    }
}
