
namespace Sundra.Cutting;

/// <summary>The palette of item colours; one instance that outlives scene reloads.</summary>
public sealed class ItemColorManager : Component
{
    // The top of the 0-to-1 colour scale: a tidied palette must still load from a scene file.
    public const float OpaqueAlpha = 1f;

    public static ItemColorManager? Instance { get; private set; }

    static ItemColorManager() => ClassState.OnReset(() => Instance = null);

    public Color[] itemColorList = [];

    protected override void OnCreated()
    {
        if (Instance is { IsAlive: true })
        {
            Owner.DestroyAtEndOfFrame();
            return;
        }
        Instance = this;
        Owner.KeepOnLoad();
    }

    /// <summary>Tidies this palette with the engine's shared generator.</summary>
    public void TidyPalette() => TidyPalette(itemColorList, Engine.Random);

    /// <summary>
    /// In place: transparent entries become opaque, and an entry that repeats the colour of an
    /// earlier one (alpha aside) gets a random colour until it differs from that earlier entry.
    /// </summary>
    public static void TidyPalette(Color[] palette, IRandomSource random)
    {
        for (int i = 0; i < palette.Length; i++)
            if (palette[i].A == 0f)
                palette[i].A = OpaqueAlpha;

        for (int i = 0; i < palette.Length; i++)
            for (int j = i + 1; j < palette.Length; j++)
                while (SameRgb(palette[j], palette[i]))
                {
                    float r = random.Value();
                    float g = random.Value();
                    float b = random.Value();
                    palette[j] = new Color(r, g, b, OpaqueAlpha);
                }
    }

    private static bool SameRgb(Color x, Color y) => x.R == y.R && x.G == y.G && x.B == y.B;
}
