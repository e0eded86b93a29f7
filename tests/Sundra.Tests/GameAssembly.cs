using System.Runtime.CompilerServices;

namespace Sundra.Tests;

internal static class GameAssembly
{
    // A test may name the game's components only in scene text: their table must be in before the first scene is read.
    [ModuleInitializer]
    internal static void Load() => RuntimeHelpers.RunModuleConstructor(typeof(Program).Module.ModuleHandle);
}
