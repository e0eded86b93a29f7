using System.Runtime.CompilerServices;

namespace Sundra.Tests;

internal static class GameSetup
{
    // Tests read scenes that name the game's components and layers without running the game's start-up, which would
    // register them.
    [ModuleInitializer]
    internal static void Register()
    {
        RuntimeHelpers.RunModuleConstructor(typeof(Program).Module.ModuleHandle);
        GameLayers.Register();
    }
}
