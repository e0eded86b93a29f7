namespace Sundra.Engine.Physics;

/// <summary>
/// Physics layers by name: the engine's own, and those the game defines at start-up. A mask has bit
/// (layer AND 31) set for each layer it takes in.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private const int Count = 32;

    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = BuildNames();
    private static readonly object Gate = new();

    /// <summary>
    /// Names a free layer, so scene files and <see cref="NameToLayer"/> know it. The game defines its layers before
    /// a scene loads; defining the same name at the same layer again does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">The layer has another name, or the name is another layer's.</exception>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (Names[layer] == name)
                return;
            if (Names[layer].Length > 0)
                throw new InvalidOperationException($"layer {layer} is already \"{Names[layer]}\"");
            int other = NameToLayer(name);
            if (other >= 0)
                throw new InvalidOperationException($"\"{name}\" is already layer {other}");
            Names[layer] = name;
        }
    }

    /// <summary>The layer index of a name, or −1 when there is no such layer.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name)
                return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < (uint)Names.Length ? Names[layer] : "";

    public static int MaskOf(int layer) => 1 << (layer & 31);

    public static bool InMask(int layer, int mask) => (mask & MaskOf(layer)) != 0;

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        return names;
    }
}
