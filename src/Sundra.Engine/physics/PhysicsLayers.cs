namespace Sundra.Engine.Physics;

/// <summary>Physics layers by name. A mask has bit (layer AND 31) set for each layer it takes in.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Boundary = 8;
    public const int Ball = 9;
    public const int CutLines = 10;
    public const int Item = 11;

    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = BuildNames();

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
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        names[Boundary] = "Boundary";
        names[Ball] = "Ball";
        names[CutLines] = "CutLines";
        names[Item] = "Item";
        return names;
    }
}
