
namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class ItemColorManagerTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    public void Dispose() => ClassState.ResetAll();

    public static TheoryData<Color[], float[], Color[]> Palettes => new()
    {
        // Nothing to tidy.
        { [], [], [] },
        { [Red, Blue], [], [Red, Blue] },
        // Transparent becomes opaque; a partial alpha stays.
        { [new(1f, 0f, 0f, 0f), new(0f, 1f, 0f, 0.5f)], [], [new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 0.5f)] },
        // Three equal colours: the first stays, the others take three draws each, r g b in order.
        { [Red, Red, Red], [0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f], [Red, new(0.1f, 0.2f, 0.3f, 1f), new(0.4f, 0.5f, 0.6f, 1f)] },
        // Two channels alike are still two colours.
        { [Red, new(1f, 1f, 0f)], [], [Red, new(1f, 1f, 0f)] },
        // Alpha is not compared.
        { [Red, Red.WithAlpha(0.25f)], [0f, 1f, 0f], [Red, new(0f, 1f, 0f, 1f)] },
        // A draw that repeats the earlier colour is drawn again.
        { [Red, Red], [1f, 0f, 0f, 0f, 0f, 1f], [Red, new(0f, 0f, 1f, 1f)] },
        // A replacement is checked against the entry it repeated only, so it may match another.
        { [Red, Blue, Blue], [1f, 0f, 0f], [Red, Blue, new(1f, 0f, 0f, 1f)] },
        // A transparent duplicate first becomes opaque, then is replaced.
        { [Red, Red.WithAlpha(0f)], [0.5f, 0.5f, 0.5f], [Red, new(0.5f, 0.5f, 0.5f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Tidy_up_makes_entries_opaque_and_replaces_repeats(Color[] palette, float[] draws, Color[] expected)
    {
        var random = new ScriptedRandom(draws);

        ItemColorManager.TidyPalette(palette, random);

        Assert.Equal(expected, palette);
        Assert.Equal(draws.Length, random.Draws);
        Assert.Empty(random.Ranges);
    }

    [Fact]
    public void Component_tidies_with_the_engine_generator()
    {
        var random = new ScriptedRandom(0.25f, 0.5f, 0.75f);
        var engine = new GameEngine { Random = random };
        var palette = new GameObject(engine, "Palette").AddComponent<ItemColorManager>();
        palette.itemColorList = [Blue, Blue];

        palette.TidyPalette();

        Assert.Equal(new[] { Blue, new Color(0.25f, 0.5f, 0.75f, 1f) }, palette.itemColorList);
        Assert.Equal(3, random.Draws);
        Assert.Empty(random.Ranges);
    }

    [Fact]
    public void First_instance_survives_reloads_and_a_copy_removes_itself_at_the_end_of_the_frame()
    {
        var engine = new GameEngine();
        engine.SceneResolver = name => new CodeScene(name, e => new GameObject(e, "Palette").AddComponent<ItemColorManager>());
        engine.LoadSceneNow("main");
        ItemColorManager first = ItemColorManager.Instance!;

        engine.LoadSceneNow("main");
        ItemColorManager copy = engine.FindObjectsOfType<ItemColorManager>().Single(p => p != first);
        Assert.True(copy.IsAlive);

        engine.RunFrame();

        Assert.False(copy.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Same(first, ItemColorManager.Instance);
    }
}
