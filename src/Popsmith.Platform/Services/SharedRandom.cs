namespace Popsmith.Platform.Services;

/// <summary>
/// The engine's shared random generator: the current run's <see cref="EngineServices.Random"/>. The same seed
/// gives the same draws in every process and on every runtime version, so seeded tests and simulations repeat.
/// </summary>
public static class SharedRandom
{
    private static RandomGenerator Generator => EngineServices.Current.Random;

    public static void Seed(int seed) => Generator.Seed(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Generator.Range(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) => Generator.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Generator.Value;

    public static uint NextUInt() => Generator.NextUInt();
}
