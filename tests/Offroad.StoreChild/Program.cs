using System.Globalization;
using Offroad.Engine;

// Writes through the store for the tests that kill this process, which is how a player's game ends at the worst moment.
// Usage: Offroad.StoreChild <dbpath> <count>
//          writes count keys, then waits to be killed (count 0 just holds the store open)
//        Offroad.StoreChild <dbpath> wins <levels> <stopAt>
//          wins each level with 1 star and then 3, writing as a win does; stops at write step stopAt (-1: never)
//          and waits to be killed there
if (args.Length == 2 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var count))
    return WriteKeys(args[0], count);
if (args.Length == 4 && args[1] == "wins"
    && int.TryParse(args[2], CultureInfo.InvariantCulture, out var levels)
    && int.TryParse(args[3], CultureInfo.InvariantCulture, out var stopAt))
    return Win(args[0], levels, stopAt);
Console.Error.WriteLine("usage: Offroad.StoreChild <dbpath> <count> | <dbpath> wins <levels> <stopAt>");
return 2;

static int WriteKeys(string path, int count)
{
    using var store = KeyValueStores.OpenFile(path, new Log(new ConsoleLogSink()));
    Console.WriteLine("open");
    for (var i = 0; i < count; i++)
    {
        // Even keys hold integers and odd keys strings, so both kinds must survive the kill.
        if (i % 2 == 0)
            store.SetInt($"k{i}", i);
        else
            store.SetString($"k{i}", $"value {i}");
        Console.WriteLine($"written {i}");
    }

    WaitToBeKilled();
    return 0;
}

// The same writes as a win, in the same order: the total first, then the level's stars, then the milestone flag.
// Each win starts from what is stored, as a restarted game does, so a run picks up where a killed one stopped.
static int Win(string path, int levels, int stopAt)
{
    using var store = KeyValueStores.OpenFile(path, new Log(new ConsoleLogSink()));
    var step = 0;
    void Step()
    {
        if (step++ != stopAt)
            return;
        Console.WriteLine("stopped");
        WaitToBeKilled();
        Environment.Exit(0);
    }

    for (var level = 0; level < levels; level++)
    {
        foreach (var stars in (int[])[1, 3])
        {
            var key = $"level_stars_{level}";
            var stored = store.GetInt(key) ?? 0;
            if (stored >= stars)
                continue;
            store.BeginBatch();
            Step();
            var total = (store.GetInt("total_stars") ?? 0) + stars - stored;
            store.SetInt("total_stars", total);
            Step();
            store.SetInt(key, stars);
            Step();
            if (total >= 15 && store.GetInt("achievement_professional") is null)
            {
                store.SetInt("achievement_professional", 1);
                Step();
            }
            store.EndBatch();
            Console.WriteLine($"won {level} {stars}");
            Step();
        }
    }

    Console.WriteLine("done");
    WaitToBeKilled();
    return 0;
}

// Ends by itself if the test goes away and closes standard input.
static void WaitToBeKilled() => Console.In.ReadToEnd();
