/*
 * Checks the game's event logging at two levels. The static CustomAnalytics operations run against
 * a started GameHost, and what they logged is read back from the host's in-memory event list or
 * from the file in its data folder. JsonLinesAnalytics is also used on its own, to measure what
 * one event costs. The host has to be running before an operation is called, and the file is read
 * only after its writer has been disposed.
 */
using System.Text.Json;
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;

namespace RushLanes.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Each row pairs an operation with the one event it must produce; null means the event carries
    /// no such value. The leading space in " 7" and the capital in "Coins" show that text is
    /// neither trimmed nor lower-cased: " 7" gives "level_failed_ 7".
    /// </summary>
    public static TheoryData<Action, string, string?, int?, string?> Operations => new()
    {
        { () => CustomAnalytics.logLevelStarted("12"), "level_started_12", null, null, null },
        { () => CustomAnalytics.logLevelFailed(" 7"), "level_failed_ 7", null, null, null },
        { () => CustomAnalytics.logLevelCompleted("3"), "level_completed_3", null, null, null },
        { () => CustomAnalytics.logDesignEvent("Shop:Opened Twice"), "Shop:Opened Twice", null, null, null },
        { () => CustomAnalytics.spent_virtual_currency("coins", 300), "spend_virtual_currency", "coins", 300, null },
        { () => CustomAnalytics.earn_virtual_currency("Coins", -5), "earn_virtual_currency", "Coins", -5, null },
        { () => CustomAnalytics.upgrade_item("magnet", "level 3"), "item_updrade", "magnet", null, "level 3" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_logs_one_event_with_its_names_unchanged(Action operation, string name, string? parameter, int? intValue, string? stringValue)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        // Building the row only created the delegate; the event is logged here, once the host is
        // up.
        operation();
        // Fails on no event as well as on two, so starting the host must not log an event of its
        // own.
        var e = Assert.Single(host.Analytics.Events);
        Assert.Equal((name, parameter, intValue, stringValue), (e.Name, e.Parameter, e.IntValue, e.StringValue));
    }

    [Fact]
    public void Events_are_appended_to_the_data_folder_as_json_lines_with_typed_values()
    {
        using var folder = new TempFolder();
        // The inner block disposes the host before the file is read, while the folder outlives
        // both.
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root }))
        {
            CustomAnalytics.spent_virtual_currency("coins", 300);
            // The quotes belong to the value, so the line on disk has to escape them and parsing
            // has to give them back.
            CustomAnalytics.upgrade_item("jetpack", "\"max\"");
            CustomAnalytics.logLevelStarted("1");
        }

        var lines = File.ReadAllLines(folder[JsonLinesAnalytics.FileName]);
        Assert.Equal(3, lines.Length);
        using var spend = JsonDocument.Parse(lines[0]);
        Assert.Equal("spend_virtual_currency", spend.RootElement.GetProperty("name").GetString());
        Assert.Equal("coins", spend.RootElement.GetProperty("parameter").GetString());
        // GetInt32 throws on a JSON string, so this holds only if 300 was written as a number. The
        // upgrade event puts a string under the same "value" property.
        Assert.Equal(300, spend.RootElement.GetProperty("value").GetInt32());
        Assert.True(spend.RootElement.GetProperty("time").TryGetDateTime(out _));
        using var upgrade = JsonDocument.Parse(lines[1]);
        Assert.Equal("\"max\"", upgrade.RootElement.GetProperty("value").GetString());
        using var level = JsonDocument.Parse(lines[2]);
        // An absent parameter is left out altogether; a property written as null would still be
        // found here.
        Assert.False(level.RootElement.TryGetProperty("parameter", out _));
    }

    /// <summary>A run logs its start while it is running: once the file is open, an event allocates nothing.</summary>
    [Fact]
    public void Writing_events_to_the_file_allocates_nothing_once_it_is_open()
    {
        using var folder = new TempFolder();
        using (var sdk = new JsonLinesAnalytics(folder.Root))
        {
            // Warm-up: 20 passes over the three kinds of event open the file and run each overload
            // before anything is measured.
            for (int i = 0; i < 20; i++)
            {
                sdk.LogEvent("level_started_7");
                sdk.LogEvent("earn_virtual_currency", "coins", i);
                sdk.LogEvent("item_updrade", "jetpack", "max");
            }
            // The quietest of three rounds: an event that allocates does so in every round, while the runtime's
            // own one-off work (a method recompiled in the background) lands in one round at most.
            long fewest = long.MaxValue;
            for (int round = 0; round < 3; round++)
            {
                // This counter covers the calling thread alone, so allocations made by other
                // threads do not disturb the result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 200; i++)
                {
                    sdk.LogEvent("level_started_7");
                    sdk.LogEvent("earn_virtual_currency", "coins", i);
                    sdk.LogEvent("item_updrade", "jetpack", "max");
                }
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0L, fewest);
        }

        var lines = File.ReadAllLines(folder[JsonLinesAnalytics.FileName]);
        // 60 lines from the warm-up (20 x 3) and 600 from each measured round (200 x 3) make 1860,
        // so no event was dropped to stay free of allocations.
        Assert.Equal(60 + 3 * 600, lines.Length);
        using var last = JsonDocument.Parse(lines[^1]);
        Assert.Equal("item_updrade", last.RootElement.GetProperty("name").GetString());
        Assert.Equal("max", last.RootElement.GetProperty("value").GetString());
        using var earned = JsonDocument.Parse(lines[^2]);
        // The second line from the end is the coin event of the last pass, where i was 199.
        Assert.Equal(199, earned.RootElement.GetProperty("value").GetInt32());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder[JsonLinesAnalytics.FileName]); // a folder where the file should be
        using var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root });
        // Three events with a frame after each give the failure repeated chances to be reported
        // again.
        for (int i = 0; i < 3; i++)
        {
            CustomAnalytics.logLevelStarted(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            host.Step();
        }

        Assert.Single(TempFolder.Errors(), l => l.Contains("Analytics", StringComparison.Ordinal));
        // The in-memory list keeps events even though the file cannot take them.
        Assert.Equal(3, host.Analytics.Events.Count);
        Assert.Equal(0, Runtime.ExceptionCount);
    }
}
