using System.Numerics;

namespace Sundra.Tests;

/// <summary>Text read back from a real window: an atlas of a few glyphs draws as one that held them all along.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class FontAtlasWindowTests : IDisposable
{
    // A window smaller than the virtual screen, so the text is set at sizes of its own.
    private const int Width = 513, Height = 912;

    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-atlas-").FullName;

    public void Dispose()
    {
        ClassState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Shows <see cref="First"/>, then <see cref="Then"/> from frame <see cref="At"/> on.</summary>
    internal sealed class TextChange : Component
    {
        public string First = "";
        public string Then = "";
        public long At;

        protected override void Update(float dt) =>
            GetComponent<Label>()!.text = Engine.FrameCount < At ? First : Then;
    }

    [DisplayTheory]
    // A title's size, growing from a few letters to more and digits.
    [InlineData(96f, false, "Sun", "Sundra 2048")]
    // A score: the digits come one by one.
    [InlineData(68f, true, "1", "1234567890")]
    // Every printable character at a large size.
    [InlineData(40f, false, "x", " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~")]
    // Small text has its whole set from the start; text beyond ASCII has the larger set.
    [InlineData(22f, false, "a", "Best scores 12")]
    [InlineData(40f, true, "a", "Bäst ★ 1 000 €")]
    public void A_text_that_needs_more_glyphs_is_drawn_as_if_its_atlas_had_them_from_the_start(float fontSize, bool bold, string first, string then)
    {
        PngImage changed = Picture(fontSize, bold, first, then);
        PngImage straight = Picture(fontSize, bold, then, then);

        Assert.Equal((straight.Width, straight.Height), (changed.Width, changed.Height));
        int ink = 0, most = 0;
        for (int y = 0; y < straight.Height; y++)
            for (int x = 0; x < straight.Width; x++)
            {
                (byte R, byte G, byte B, byte A) a = straight.At(x, y), b = changed.At(x, y);
                int off = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                most = Math.Max(most, off);
                if (a.R > 128)
                    ink++;
            }
        // The glyphs sit elsewhere in another atlas: a glyph set at a fractional scale may round a pixel of its edge
        // the other way, never more. A glyph missing from the atlas would differ by far more.
        Assert.True(most <= 1, $"a pixel differs by {most}");
        // White text on the dark background: there is something to compare.
        Assert.True(ink > 50, $"{ink} light pixels");
    }

    private PngImage Picture(float fontSize, bool bold, string first, string then)
    {
        var engine = new GameEngine();
        engine.LoadSceneNow(new CodeScene("atlas", e =>
        {
            var o = new GameObject(e, "Text");
            Label label = o.AddComponent<Label>();
            label.position = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            label.size = new Vector2(Screen.Width, 400f);
            label.fontSize = fontSize;
            label.bold = bold;
            label.color = Color.White;
            label.text = first;
            TextChange change = o.AddComponent<TextChange>();
            change.First = first;
            change.Then = then;
            change.At = 5;
        }));
        string window = Path.Combine(_folder, "window.png");

        Assert.Equal(0, WindowHost.Run(engine, new WindowRun { Frames = 10, ReadBackPath = window, Size = (Width, Height) }));

        return PngImage.Load(window);
    }
}
