using System.Runtime.CompilerServices;

namespace Sundra.Tests;

internal static class GameSetup
{
    // Engine tests read scenes that name the game's layers without running game code, which would define them.
    [ModuleInitializer]
    internal static void DefineGameLayers() => GameLayers.Register();
}
