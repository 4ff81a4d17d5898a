using System.Globalization;
using Analytics;

namespace ZelvoGame;

/// <summary>Reports the start and the successful end of each level to the publisher's analytics.</summary>
public static class PelgoSdkWrapper
{
    /// <summary>The game-started event for level <paramref name="levelNo"/> (counted from 0), its number as decimal text.</summary>
    public static void SendLevelStarted(int levelNo) => AnalyticsSdk.GameStarted(LevelText(levelNo));

    /// <summary>The game-finished event of a completed level <paramref name="levelNo"/> with <paramref name="score"/>.</summary>
    public static void SendLevelComplete(int levelNo, int score) => AnalyticsSdk.GameFinished(true, score, LevelText(levelNo));

    private static string LevelText(int levelNo) => levelNo.ToString(CultureInfo.InvariantCulture);
}
