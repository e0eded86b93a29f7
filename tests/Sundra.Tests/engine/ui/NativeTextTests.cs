/*
 * Checks that NativeText holds its text as zero-terminated UTF-8 and raises its Version only when
 * the characters differ.
 */
using System.Text;

namespace Sundra.Tests;

public sealed class NativeTextTests
{
    [Fact]
    public void The_bytes_are_remade_only_when_the_text_changes()
    {
        var text = new NativeText();
        text.Set("12");
        int version = text.Version;

        // A separate string object with equal characters, so the version stays the same only if
        // the text is compared by content and not by reference.
        text.Set(new string(['1', '2']));
        Assert.Equal(version, text.Version);

        text.Set("13");
        Assert.NotEqual(version, text.Version);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Best 256")]
    [InlineData("Bäst ★ 1 000 €")]
    public void The_bytes_are_zero_terminated_utf8(string value)
    {
        var text = new NativeText();
        text.Set("a much longer text than any of these, to leave stale bytes behind");

        text.Set(value);

        byte[] expected = Encoding.UTF8.GetBytes(value);
        Assert.Equal(expected, text.Bytes[..expected.Length].ToArray());
        // The terminator must directly follow the encoded bytes, which can outnumber the
        // characters, as with ★ taking three.
        Assert.Equal(0, text.Bytes[expected.Length]);
        Assert.Equal(value.Length == 0, text.IsEmpty);
    }
}
