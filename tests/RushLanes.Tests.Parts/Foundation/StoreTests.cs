/*
 * Checks how two stores read and write PlayerPrefs, which the host keeps in memory for the test.
 * GameStats creates an entry the first time a property is read, while DataManager hands back
 * defaults and writes nothing. The tests go through a store's property and then look at the raw
 * key, or the other way round, so the key names and stored types are part of what they fix.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Foundation;

/// <summary>The statistics and progress stores over the stored settings.</summary>
public class StoreTests : IDisposable
{
    readonly GameHost host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
    GameStats Stats => host.Stats;
    public void Dispose() => host.Dispose();

    [Fact]
    public void First_reads_create_their_entries_with_the_defaults()
    {
        Assert.False(PlayerPrefs.HasKey("highScore"));
        Assert.Equal(0, Stats.HighScore);
        Assert.True(PlayerPrefs.HasKey("highScore"));
        // The sound setting is stored as the text "True", not as a number or a bool.
        Assert.Equal("True", Stats.IsSoundOn);
        Assert.Equal("True", PlayerPrefs.GetString("issoundon"));
    }

    [Fact]
    public void A_float_statistic_starts_as_an_integer_zero_and_becomes_a_float_on_its_first_write()
    {
        Assert.Equal(0f, Stats.Magnet_Value);
        // The fallback of -1 tells the cases apart: 0 means an integer entry exists, -1 means
        // there is none under that key.
        Assert.Equal(0, PlayerPrefs.GetInt("magnetValue", -1));      // an integer entry
        Stats.Magnet_Value = 0.167f;
        Assert.Equal(0.167f, Stats.Magnet_Value);
        Assert.Equal(-1, PlayerPrefs.GetInt("magnetValue", -1));     // no longer an integer
    }

    [Fact]
    public void Properties_accept_any_value_and_see_writes_made_under_their_keys()
    {
        Stats.CoinsCount = -5;
        Assert.Equal(-5, PlayerPrefs.GetInt("coins"));
        // Writing under the key behind the property's back shows that the property reads the store
        // each time and keeps no copy.
        PlayerPrefs.SetInt("coins", 77);
        Assert.Equal(77, Stats.CoinsCount);
    }

    [Fact]
    public void The_progress_store_reads_defaults_without_creating_entries()
    {
        var data = DataManager.data!;
        Assert.Equal(-1, data.GetTodaysChallengedIndex);
        Assert.Equal(0, data.LastDayPlay);
        Assert.False(data.isChallengeComplete);
        Assert.Empty(data.IsAlphabetPick);
        Assert.Equal(1, data.MusicIsOn);
        // This comes last so that it covers all the reads above; one that created its entry would
        // raise the count.
        Assert.Equal(0, PlayerPrefs.Store.Count);
    }

    [Fact]
    public void Bool_arrays_round_trip_and_a_shorter_write_reads_back_short()
    {
        var data = DataManager.data!;
        data.IsAlphabetPick = new[] { true, false, true };
        Assert.Equal(new[] { true, false, true }, data.IsAlphabetPick);
        // Going from three values to one shows that the stored length shrinks too and the old tail
        // does not come back.
        data.IsAlphabetPick = new[] { false };
        Assert.Equal(new[] { false }, data.IsAlphabetPick);
    }

    [Fact]
    public void First_time_play_keeps_its_first_value_and_an_odd_stored_bool_reads_false()
    {
        var data = DataManager.data!;
        data.FirstTimePlay = 1;
        data.FirstTimePlay = 0;
        Assert.Equal(1, data.FirstTimePlay);
        DataManager.SetBool("x", true);
        // Bools live as integers under the prefix "bool:". A 5 reads as false even with a fallback
        // of true, because the fallback serves only a missing entry.
        PlayerPrefs.SetInt("bool:x", 5);
        Assert.False(DataManager.GetBool("x", true));
    }

    [Fact]
    public void A_second_progress_store_in_the_scene_removes_itself()
    {
        var first = DataManager.data;
        var extra = new GameObject("Extra").AddComponent<DataManager>();
        // The duplicate goes away while the scene steps, so it needs a frame before it can be
        // checked.
        host.Step();
        Assert.True(extra.gameObject.isDestroyed);
        Assert.Same(first, DataManager.data);
    }
}
