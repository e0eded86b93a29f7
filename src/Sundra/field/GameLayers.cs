using System.Runtime.CompilerServices;

namespace Sundra.Field;

/// <summary>The game's physics layers. Scene files name them, so their numbers and names stay fixed.</summary>
public static class GameLayers
{
    public const int Boundary = 8;
    public const int Ball = 9;
    public const int CutLines = 10;
    public const int Item = 11;

    /// <summary>
    /// Names the game's layers for the engine. It runs before any game code does, so before a scene loads;
    /// code that reads scenes without running game code first calls it itself.
    /// </summary>
    [ModuleInitializer]
    public static void Register()
    {
        PhysicsLayers.Define(Boundary, "Boundary");
        PhysicsLayers.Define(Ball, "Ball");
        PhysicsLayers.Define(CutLines, "CutLines");
        PhysicsLayers.Define(Item, "Item");
    }
}
