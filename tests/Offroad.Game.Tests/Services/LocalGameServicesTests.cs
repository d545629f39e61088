/*
 * Covers the local achievements and leaderboards, from the SQLite store up to the script the game
 * calls. LocalGameServices takes a store, which may be null, and a function naming the current
 * player; ServicesStore opens the file, restores a damaged one or gives up on a locked one.
 * Failures travel upwards as a null store, a false callback or a logged error, and
 * PlayServiceUtilScript marks an achievement as reported only once it was recorded. Tests on disk
 * work in a temporary folder that is deleted afterwards.
 */
using Microsoft.Data.Sqlite;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Platform;
using Offroad.Game.Play;
using Offroad.Game.Services;
using Xunit;

namespace Offroad.Game.Tests.Services;

public sealed class LocalGameServicesTests : IDisposable
{
    private const string Board = PlayServiceUtilScript.LEADERBOARD_NAME;

    private readonly string folder = Directory.CreateTempSubdirectory("offroad-services-").FullName;

    private string StorePath => Path.Combine(folder, ServicesStore.FileName);

    /// <summary>
    /// Runs after the test method has returned, when its using variables are already disposed. A
    /// store still open here could make the delete fail on Windows.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static LocalGameServices Installed => Assert.IsType<LocalGameServices>(GamePlatform.current.gameServices);

    [Fact]
    public void Achievements_and_best_scores_survive_reopening_the_data_folder()
    {
        // The first host must be disposed before the second opens the folder, so that what is read
        // later comes from disk and not from memory.
        using (GameStartup.OpenHost(folder, console: new CaptureLogSink()))
        {
            PlayerModel.instance.nickName = "Ann";
            var recorded = false;
            Installed.reportAchievement("achievement_professional", 100.0, ok => recorded = ok);
            Installed.reportScore(Board, 20);
            // The lower score comes second, so a store that kept the latest value would show 12
            // instead of 20.
            Installed.reportScore(Board, 12);
            // No frame is stepped before this check, so the callback has to run within the report
            // itself.
            Assert.True(recorded);
        }

        using (GameStartup.OpenHost(folder, console: new CaptureLogSink()))
        {
            // The name was set under the first host only, so it has to come back from the data
            // folder too.
            Assert.Equal("local player Ann", Installed.describePlayer());
            Assert.True(Installed.hasAchievement("achievement_professional"));
            Assert.False(Installed.hasAchievement("achievement_champion"));
            Assert.Equal([new LeaderboardRow(1, "Ann", 20)], Installed.leaderboardRows(Board, 8));
        }

        Assert.True(File.Exists(StorePath));
    }

    [Fact]
    public void A_board_keeps_each_players_best_and_ranks_the_best_first()
    {
        using var store = ServicesStore.InMemory();
        var player = "Ann";
        // The function reads the variable at each call, so assigning player below changes who the
        // next score belongs to.
        var services = new LocalGameServices(store, () => player);

        services.reportScore(Board, 20);
        player = "Bob";
        services.reportScore(Board, 35);
        services.reportScore(Board, 30);
        player = "Cid";
        services.reportScore(Board, 20);
        // A higher score on a different board, which must not appear in the rows below.
        services.reportScore("another_board", 99);

        // Bob keeps 35 although he scored 30 later. Ann and Cid tie on 20 and share rank 2.
        Assert.Equal(
            [new LeaderboardRow(1, "Bob", 35), new LeaderboardRow(2, "Ann", 20), new LeaderboardRow(2, "Cid", 20)],
            services.leaderboardRows(Board, 8));
        Assert.Equal([new LeaderboardRow(1, "Bob", 35)], services.leaderboardRows(Board, 1));
        Assert.Equal(20, services.bestScore(Board));
        player = "Dan";
        // A player without a score gets 0, not an error or someone else's best.
        Assert.Equal(0, services.bestScore(Board));
    }

    [Fact]
    public void Progress_short_of_complete_records_nothing()
    {
        using var store = ServicesStore.InMemory();
        var services = new LocalGameServices(store, () => "Ann");
        // Starts as null so that a callback that is never called fails the check, just as a true
        // one would.
        bool? recorded = null;

        services.reportAchievement("achievement_champion", 50.0, ok => recorded = ok);

        Assert.False(recorded);
        Assert.False(services.hasAchievement("achievement_champion"));
    }

    [Theory]
    [InlineData("a folder where the file should be")]
    [InlineData("a file of garbage")]
    public void A_damaged_store_is_moved_aside_and_its_last_good_copy_signs_the_player_in(string fault)
    {
        using var run = new GameRun();
        using (var first = ServicesStore.Open(StorePath, Runtime.Current.Log))
            first!.recordAchievement("achievement_professional");
        // The good copy must therefore live outside this path. The file also has to go first,
        // since a folder cannot be created where a file stands.
        File.Delete(StorePath);
        Spoil(StorePath, fault);
        var damaged = Snapshot(StorePath);

        using var store = ServicesStore.Open(StorePath, Runtime.Current.Log);

        Assert.NotNull(store);
        Assert.True(store.hasAchievement("achievement_professional"));
        // The damaged item is kept under a new name with its content unchanged, not deleted.
        Assert.Equal(damaged, Snapshot(StorePath + ".damaged-1"));
        Assert.Contains("restored the last good copy", Assert.Single(run.LogLines.Errors));
        var signedIn = false;
        new LocalGameServices(store, () => "Ann").signIn((ok, _) => signedIn = ok);
        Assert.True(signedIn);
    }

    [Fact]
    public void A_store_locked_at_start_leaves_the_player_signed_out_for_the_run_and_the_game_playing()
    {
        using var run = new GameRun();
        using var blocker = Spoil(StorePath, "a file locked by another program");
        var before = Snapshot(StorePath);

        var store = ServicesStore.Open(StorePath, Runtime.Current.Log);

        Assert.Null(store);
        var error = Assert.Single(run.LogLines.Errors);
        Assert.StartsWith($"cannot open the game-services store {StorePath} (", error, StringComparison.Ordinal);
        // A locked file may be perfectly good, so it is left in place, unlike a damaged one.
        Assert.Equal(before, Snapshot(StorePath));

        // The menu's sign-in fails, and a win that earns an achievement and a score still counts.
        GamePlatform.current.gameServices = new LocalGameServices(store, () => "Ann");
        new GameObject("PlayServices").AddComponent<PlayServiceUtilScript>();
        run.Host.Step();
        PlayerModel.instance.setTotalStars(13);
        run.Start("Hyundai Santa Fe", 0);
        // Finishing exactly at the good time earns three stars, which takes the total from 13 to
        // 16 below.
        GameManager.instance.timerTime = GameManager.instance.currentLevel!.goodFinishTime;
        GameManager.instance.doWinAction();
        run.Host.Step();

        Assert.Equal(16, PlayerModel.instance.getTotalStars());
        Assert.False(PlayServiceUtilScript.isConnected());
        Assert.Contains("Sign-In Failed with error the local game-services store could not be opened", run.LogLines.Messages);
        // Still 0, so the achievement isn't taken as reported and can be sent at a later sign-in.
        Assert.Equal(0, Prefs.GetInt(PlayServiceUtilScript.ReportedPrefix + "achievement_professional"));
    }

    [Fact]
    public void A_store_locked_during_play_reports_the_failure_so_the_achievement_is_tried_again()
    {
        using var run = new GameRun();
        using var store = ServicesStore.Open(StorePath, Runtime.Current.Log);
        var services = new LocalGameServices(store, () => "Ann");
        GamePlatform.current.gameServices = services;
        new GameObject("PlayServices").AddComponent<PlayServiceUtilScript>();
        run.Host.Step();

        // The store is already open and the player signed in when the lock is taken, so these
        // writes fail rather than the opening. Leaving the block frees the file for the second
        // attempt.
        using (Spoil(StorePath, "a file locked by another program"))
        {
            PlayServiceUtilScript.reportAchievement("achievement_champion");
            services.reportScore(Board, 40);
        }

        // A failed write does not sign the player out; that is what lets the repeat below go
        // straight through.
        Assert.True(PlayServiceUtilScript.isConnected());
        Assert.Equal(0, Prefs.GetInt(PlayServiceUtilScript.ReportedPrefix + "achievement_champion"));
        Assert.Contains(run.LogLines.Errors, e => e.StartsWith("game services could not record achievement achievement_champion (", StringComparison.Ordinal));
        Assert.Contains(run.LogLines.Errors, e => e.StartsWith("game services could not record a score on " + Board + " (", StringComparison.Ordinal));

        PlayServiceUtilScript.reportAchievement("achievement_champion");
        Assert.True(services.hasAchievement("achievement_champion"));
        Assert.Equal(1, Prefs.GetInt(PlayServiceUtilScript.ReportedPrefix + "achievement_champion"));
    }

    /// <summary>Makes the path unusable as a store; the returned object keeps a lock until disposed.</summary>
    private static SqliteConnection? Spoil(string path, string fault)
    {
        switch (fault)
        {
            case "a folder where the file should be":
                Directory.CreateDirectory(path);
                return null;
            case "a file of garbage":
                // The cast keeps the low byte, so i = 7 gives 259 and is stored as 3. The first
                // byte is 0, which no SQLite file header starts with.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);
                return null;
            default:
                // Without pooling, disposing the connection really closes the file, which releases
                // the lock and lets the folder be deleted.
                var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
                holder.Open();
                using (var lockAll = holder.CreateCommand())
                {
                    // Takes the lock at once instead of at the first write. The transaction is
                    // left open, so the lock lasts until the caller disposes the connection.
                    lockAll.CommandText = "BEGIN EXCLUSIVE";
                    lockAll.ExecuteNonQuery();
                }

                return holder;
        }
    }

    /// <summary>
    /// Turns content into a string so two states compare with a plain equality. For a folder it
    /// tells only that one is there.
    /// </summary>
    private static string Snapshot(string path) =>
        Directory.Exists(path) ? "folder" : Convert.ToBase64String(File.ReadAllBytes(path));
}
