using System.Runtime.CompilerServices;

namespace Sundra.Tests;

internal static class GameSetup
{
    // Tests read scenes that name the game's components and layers before any game code runs: the game's module
    // initializers (its component table, its layers) must have run first.
    [ModuleInitializer]
    internal static void Register() => RuntimeHelpers.RunModuleConstructor(typeof(Program).Module.ModuleHandle);
}
