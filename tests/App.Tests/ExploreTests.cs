/*
 * Drives the player with arrow keys past a syrup patch on a straight road and writes the outcome
 * and the sampled positions to a text file for each key timing. The three numbers are frame
 * counts: how long right is held, the gap, and how long left is held.
 */
namespace App.Tests;

public class ExploreTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(15, 15, 15)]
    [InlineData(20, 10, 20)]
    public void Explore(int right, int straight, int left)
    {
        using var content = new ReplayContent();
        // The patch spans x from -1.5 to 0 and z from 11.25 to 12.75, so it covers one side of the
        // centre line, with the goal beyond it at z = 30.
        content.Level("ReplayTest", 40, 30, ReplayContent.Syrup(-0.75f, 12, 1.5f));
        var positions = new List<string>();
        var r = ScriptedRun.Record(content, "ReplayTest", 11, content.File("r.txt"), 300, (i, input) =>
        {
            // With 20, 10, 20, right is held from frame 10 to 30 and left from 40 to 60. With 0,
            // 0, 0 all four calls happen before frame 10 runs, each press followed by its release.
            int start = 10;
            if (i == start) input.HoldKey(Engine.Input.KeyCode.RightArrow);
            if (i == start + right) input.ReleaseKey(Engine.Input.KeyCode.RightArrow);
            if (i == start + right + straight) input.HoldKey(Engine.Input.KeyCode.LeftArrow);
            if (i == start + right + straight + left) input.ReleaseKey(Engine.Input.KeyCode.LeftArrow);
            // Sampled before the frame runs, at frames 0, 10 and so on to 290. The null check
            // covers a player that is no longer in the scene.
            if (i % 10 == 0) positions.Add($"{i}:{Engine.SceneObject.FindWithTag("Player")?.Transform.Position}");
        });
        // The folder /tmp/explore must already exist, because WriteAllText does not create
        // folders.
        File.WriteAllText($"/tmp/explore/{right}-{straight}-{left}.txt", $"completed {r.State.levelCompleted} failed {r.State.levelFailed} at {r.Player}\n" + string.Join("\n", positions));
    }
}
