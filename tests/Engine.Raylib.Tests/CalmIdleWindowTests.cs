namespace Engine.Raylib.Tests;

/// <summary>
/// The calm idle in a real window: behind the settings menu and behind the level-complete popup (whose stars pulse
/// for ever) the picture made from the kept scene, with only the changed part of the interface repainted or nothing
/// drawn at all, is pixel for pixel the picture drawn whole every frame.
/// </summary>
[Collection(WindowCollection.Name)]
public class CalmIdleWindowTests
{
    [SkippableFact]
    public void RestBehindSettingsAndResult_KeptPicture_EqualsTheLivePicture_PixelForPixel()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        var folder = Path.Combine(Path.GetTempPath(), "zelvo-window-tests", $"calm-{Environment.ProcessId}");
        var content = GameContent.Make(Path.Combine(folder, "content"), 200f);
        try
        {
            var outputs = new Dictionary<string, string>();
            foreach (var mode in new[] { "on", "off" })
            {
                var shots = Path.Combine(folder, mode);
                Directory.CreateDirectory(shots);
                var (code, output) = WindowRun.Probe($"{WindowProbe.Calm} '{content}' levels/Test0 {mode} '{shots}'");
                Assert.True(code == 0, output);
                Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
                outputs[mode] = output;
            }
            foreach (var shot in WindowProbe.CalmShots)
            {
                string Line(string mode) => outputs[mode].Split('\n').Single(l => l.StartsWith($"frames {shot} ", StringComparison.Ordinal));
                // Without the calm idle every frame is drawn whole; with it the last frame came from the kept scene,
                // and most frames at rest drew nothing (behind the menu) or only the stars' part (behind the popup).
                Assert.Contains("last Live", Line("off"), StringComparison.Ordinal);
                Assert.Matches(@"last (Kept|KeptPart|Unchanged)$", Line("on").Trim());
                var rest = shot == "settings" ? "Unchanged" : "KeptPart";
                var count = int.Parse(System.Text.RegularExpressions.Regex.Match(Line("on"), rest + @"=(\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(count > 50, Line("on"));

                var live = WindowRun.Load(Path.Combine(folder, "off", shot + ".png"));
                var kept = WindowRun.Load(Path.Combine(folder, "on", shot + ".png"));
                Assert.Equal(live.Width, kept.Width);
                Assert.Equal(live.Height, kept.Height);
                int differing = 0;
                for (int i = 0; i < live.Data.Length; i++)
                    if (!live.Data[i].Equals(kept.Data[i]))
                        differing++;
                Assert.True(differing == 0, $"{shot}: {differing} pixels differ between the kept and the live picture");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
