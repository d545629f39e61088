/*
 * Exercises the player's saved data: first-run setup, control and unit settings, the selected
 * vehicle, stars per level and default values. A test opens a GameRun, which builds a game host on
 * a key-value store, and then goes through static entry points such as GameSettings, Registry and
 * PlayerModel.instance, so the run has to exist before they are touched. Tests about persistence
 * pass one MemoryKeyValueStore to two runs in turn, disposing the first before the second starts.
 */
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Data;

public sealed class ProfileTests
{
    [Fact]
    public void The_first_access_on_a_fresh_install_creates_the_profile_once()
    {
        var store = new MemoryKeyValueStore();
        using (var run = new GameRun(store))
        {
            _ = PlayerModel.instance;
            _ = PlayerModel.instance;
            Assert.Equal(1, store.GetInt("player_first_run"));
            Assert.Equal("Fast", store.GetString("sensetivity"));
            Assert.Equal("LRButtons", store.GetString("ControlType"));
            Assert.Equal("KMH", store.GetString("SpeedUnits"));
            Assert.Equal(["Install"], run.Analytics.events);
        }

        // The store already holds player_first_run = 1, so the same first access in a new run
        // records no Install event.
        using var later = new GameRun(store);
        _ = PlayerModel.instance;
        Assert.Empty(later.Analytics.events);
    }

    [Fact]
    public void Control_type_defaults_to_buttons_and_is_then_cached()
    {
        using var run = new GameRun();
        Assert.Equal(controlType.LRButtons, GameSettings.getControlType());
        Assert.Equal("LRButtons", run.Store.GetString("ControlType"));

        // This write goes behind the getter's back. The getter still answers LRButtons, which
        // shows it keeps the value it resolved earlier and does not reread the store.
        run.Store.SetString("ControlType", "SWheel");
        Assert.Equal(controlType.LRButtons, GameSettings.getControlType());
        Assert.Equal(speedUnits.KMH, GameSettings.getSpeedUnits());
    }

    [Fact]
    public void A_stored_None_is_read_again_on_every_call()
    {
        using var run = new GameRun();
        run.Store.SetString("ControlType", "None");
        Assert.Equal(controlType.None, GameSettings.getControlType());
        // Unlike a real choice, None is not held after being read, so this later write is seen by
        // the very next call.
        run.Store.SetString("ControlType", "Gyro");
        Assert.Equal(controlType.Gyro, GameSettings.getControlType());
    }

    /// <summary>
    /// Names must match exactly: "lrbuttons" fails on case and " MPH" on its leading space. "3"
    /// fails too, although plain enum parsing would accept a number.
    /// </summary>
    [Theory]
    [InlineData("ControlType", "Banana", "LRButtons")]
    [InlineData("ControlType", "lrbuttons", "LRButtons")]
    [InlineData("ControlType", "3", "LRButtons")]
    [InlineData("SpeedUnits", "kmh", "KMH")]
    [InlineData("SpeedUnits", " MPH", "KMH")]
    public void A_stored_value_that_names_no_setting_falls_back_logs_and_is_rewritten(string key, string stored, string expected)
    {
        using var run = new GameRun();
        run.Store.SetString(key, stored);

        var read = key == "ControlType" ? GameSettings.getControlType().ToString() : GameSettings.getSpeedUnits().ToString();

        Assert.Equal(expected, read);
        Assert.Equal(expected, run.Store.GetString(key));
        Assert.Contains(run.LogLines.Errors, e => e.Contains(key) && e.Contains(stored));
    }

    [Fact]
    public void The_selected_vehicle_is_remembered_across_runs_only_through_the_saved_copy()
    {
        var store = new MemoryKeyValueStore();
        using (new GameRun(store))
        {
            Assert.Equal("", Registry.getSelectedOrSavedVehicle());
            Assert.Equal("", store.GetString("Memory_SelectedVehicleName"));
            Registry.setSelectedVehicle("Dodge");
        }

        using var restarted = new GameRun(store);
        Assert.Equal("", Registry.getSelectedVehicle());
        // Order matters here. This call reads the saved name and also makes it the selection,
        // which is why getSelectedVehicle gives "" before it and "Dodge" after it.
        Assert.Equal("Dodge", Registry.getSelectedOrSavedVehicle());
        Assert.Equal("Dodge", Registry.getSelectedVehicle());
    }

    [Fact]
    public void Stars_are_kept_per_vehicle_and_level()
    {
        using var run = new GameRun();
        var profile = PlayerModel.instance;
        profile.setLevelStars("Hyundai Santa Fe", 0, 3);
        profile.setLevelStars("Hummer H2", 0, 1);

        Assert.Equal(3, profile.getLevelStars("Hyundai Santa Fe", 0));
        Assert.Equal(1, profile.getLevelStars("Hummer H2", 0));
        Assert.Equal(0, profile.getLevelStars("Hummer H2", 1));
        Assert.Equal(3, run.Store.GetInt("level_stars_Hyundai Santa Fe_0"));
    }

    [Fact]
    public void Absent_values_read_as_their_defaults()
    {
        using var run = new GameRun();
        var profile = PlayerModel.instance;

        Assert.Equal(0, Registry.getInt("FullyDamaged"));
        Assert.Equal("", Registry.getString("nothing"));
        Assert.Equal(0, profile.getTotalStars());
        Assert.Equal("Earth", profile.flag);
        // An unset nickname is picked anew on each read and not stored. With eight equally likely
        // names, 200 reads would miss a given one with a chance of (7/8)^200, about 2.5 in a
        // million million.
        var nicknames = Enumerable.Range(0, 200).Select(_ => profile.nickName).ToHashSet();
        Assert.Equal(Enumerable.Range(1, 8).Select(n => "Capitain " + n).ToHashSet(), nicknames);
        Assert.False(run.Store.HasKey("Player_Nickname"));

        profile.nickName = "Rex";
        Assert.Equal("Rex", profile.nickName);
    }
}
