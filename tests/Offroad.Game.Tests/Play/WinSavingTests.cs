/*
 * Checks how a win reaches the key-value store. One test records which keys are written inside a
 * batch, and the other locks a real store file during the win and looks for the player's notice
 * and the later save. Both pass their store to GameRun, start a level, set the clock for three
 * stars and call doWinAction.
 */
using Microsoft.Data.Sqlite;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Play;
using Offroad.Game.Services;

namespace Offroad.Game.Tests.Play;

public sealed class WinSavingTests : IDisposable
{
    /// <summary>
    /// Created at once, even for the test that keeps its store in memory, so Dispose has a folder
    /// to delete.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-win-").FullName;

    private string StorePath => Path.Combine(folder, DataFolder.StoreFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_wins_stars_total_and_milestone_are_written_in_one_batch()
    {
        var store = new BatchRecordingStore();
        using var run = new GameRun(store);
        PlayerModel.instance.setTotalStars(13);
        run.Start("Hyundai Santa Fe", 0);
        // Setting the total and starting the level write keys too. Clearing them here leaves just
        // the win's own writes to be checked.
        store.outside.Clear();

        // A full good time left earns three stars, so the total goes from 13 to 16 and the
        // milestone is written in the same batch.
        GameRun.Manager.timerTime = GameRun.Manager.currentLevel!.goodFinishTime;
        GameRun.Manager.doWinAction();

        // One inner list means one batch, and the order of its keys is checked as well.
        Assert.Equal([["total_stars", "level_stars_Hyundai Santa Fe_0", "achievement_professional"]], store.batches);
        Assert.Empty(store.outside);
    }

    [Fact]
    public void A_win_the_store_cannot_save_is_said_at_once_and_saved_when_the_store_accepts_writes()
    {
        using (var run = new GameRun(KeyValueStores.OpenFile(StorePath, new Log())))
        {
            var hint = HintLine(run);
            // Without pooling, disposing the connection really closes it. That ends the open
            // transaction and frees the file for the game's store.
            using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
            {
                other.Open();
                // BEGIN IMMEDIATE takes SQLite's write lock straight away, so the game's store
                // cannot write while this connection stays open.
                StoreFile.Execute(other, "BEGIN IMMEDIATE");
                run.Start("Hyundai Santa Fe", 0);
                GameRun.Manager.timerTime = GameRun.Manager.currentLevel!.goodFinishTime;
                GameRun.Manager.doWinAction();

                Assert.Equal(ProgressNotices.text(StoreNotice.CannotSave), hint.info);
                // The total in play already includes the win, though the file has not taken it.
                Assert.Equal(3, PlayerModel.instance.getTotalStars());
            }

            // Starting another mission with the lock gone gives the store a chance to write again,
            // which brings the second notice.
            run.Start("Hyundai Santa Fe", 1);
            Assert.Equal(ProgressNotices.text(StoreNotice.SavingAgain), hint.info);
        }

        // Opened after the run is disposed, so the values come from the file and not from the
        // first store's memory.
        using var reopened = KeyValueStores.OpenFile(StorePath, new Log());
        Assert.Equal(3, reopened.GetInt("total_stars"));
        Assert.Equal(3, reopened.GetInt("level_stars_Hyundai Santa Fe_0"));
    }

    /// <summary>
    /// The script is stepped once before it is returned, so it has started by the time a notice is
    /// sent to it.
    /// </summary>
    private static HintTextScript HintLine(GameRun run)
    {
        var hint = new GameObject("hint");
        hint.AddComponent<TextMesh>();
        var line = hint.AddComponent<HintTextScript>();
        run.Host.Step();
        return line;
    }

    /// <summary>A store in memory that records which keys each batch wrote and which were written outside any.</summary>
    private sealed class BatchRecordingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore values = new();
        /// <summary>
        /// The key list of the batch in progress, or null when none is open.
        /// </summary>
        private List<string>? open;

        public List<List<string>> batches { get; } = [];

        public List<string> outside { get; } = [];

        public bool HasKey(string key) => values.HasKey(key);

        public int? GetInt(string key) => values.GetInt(key);

        public string? GetString(string key) => values.GetString(key);

        public void SetInt(string key, int value)
        {
            record(key);
            values.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            record(key);
            values.SetString(key, value);
        }

        /// <summary>
        /// The same list goes into batches and open, so keys recorded later appear in the batch
        /// already listed. A batch that writes nothing still shows as an empty list.
        /// </summary>
        public void BeginBatch() => batches.Add(open = []);

        public void EndBatch() => open = null;

        public void Dispose()
        {
        }

        /// <summary>
        /// Called before each write; the key goes to the open batch, or to outside when there is
        /// none.
        /// </summary>
        private void record(string key) => (open ?? outside).Add(key);
    }
}
