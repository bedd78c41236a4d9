namespace Mirelle.Game;

/// <summary>The game's random draws: integers from half-open ranges and percent chances. Tests may seed it.</summary>
public static class GameRandom
{
    public static Random Source { get; set; } = new();

    /// <summary>Uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>True with a chance of p percent (a draw in [0, 100) below p).</summary>
    public static bool Chance(int percent) => Source.Next(0, 100) < percent;
}
