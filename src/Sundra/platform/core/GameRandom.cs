namespace Sundra.Platform;

/// <summary>Game code's door to the engine's shared generator.</summary>
public static class GameRandom
{
    public static int Range(int min, int maxExclusive) => Engine.Require.Random.Range(min, maxExclusive);

    public static float Value() => Engine.Require.Random.Value();
}
