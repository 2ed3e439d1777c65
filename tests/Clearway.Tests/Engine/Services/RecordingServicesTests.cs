using Clearway.Engine.Services;

namespace Clearway.Tests.Engine.Services;

public sealed class RecordingServicesTests
{
    [Fact]
    public void Mobile_standard_events_use_the_standard_names()
    {
        var analytics = new RecordingMobileAnalytics();

        analytics.Login("guest");
        analytics.LevelStart("7");
        analytics.LevelEnd("7", success: false);
        analytics.SelectContent("skin", "red_fox");

        // Parameters are sorted by key before comparing, so the order in which they were recorded
        // does not matter.
        Assert.Equal(
            [
                ("login", "method=guest"),
                ("level_start", "level_name=7"),
                ("level_end", "level_name=7,success=False"),
                ("select_content", "content_type=skin,item_id=red_fox"),
            ],
            analytics.Events.Select(e => (e.Name, string.Join(",", e.Parameters.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")))));
    }

    [Fact]
    public void Recording_haptics_keeps_only_what_played_while_enabled()
    {
        var haptics = new RecordingHaptics();

        haptics.PlayPreset(HapticPreset.HeavyImpact);
        haptics.PlayTransient(1.5f, -0.2f);
        haptics.Enabled = false;
        haptics.PlayPreset(HapticPreset.Success);
        haptics.PlayTransient(0.5f, 0.5f);

        // The transient's 1.5 and -0.2 are clamped to 1 and 0, a preset is stored with zeros, and
        // the two calls made while disabled leave no entry.
        Assert.Equal([new PlayedHaptic(HapticPreset.HeavyImpact, 0, 0), new PlayedHaptic(null, 1, 0)], haptics.Played);
    }
}
