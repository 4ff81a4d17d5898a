namespace ZelvoGame;

/// <summary>Tuning values shared by the game's rules.</summary>
public static class Constants
{
    /// <summary>Forward speed of the player while it steers freely (world units per second).</summary>
    public const float PlayerSpeed = 8f;
}
