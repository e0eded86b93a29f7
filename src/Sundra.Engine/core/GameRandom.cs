namespace Sundra.Engine.Core;

/// <summary>Game code's door to the engine's shared generator.</summary>
public static class GameRandom
{
    public static int Range(int min, int maxExclusive) => GameEngine.Require.Random.Range(min, maxExclusive);

    public static float Value() => GameEngine.Require.Random.Value();
}
