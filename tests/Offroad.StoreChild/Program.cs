using Offroad.Engine;

// Writes through the store for the durability test, which kills this process right after the last write.
// Usage: Offroad.StoreChild <dbpath> <count>
if (args.Length != 2 || !int.TryParse(args[1], out var count))
{
    Console.Error.WriteLine("usage: Offroad.StoreChild <dbpath> <count>");
    return 2;
}

using var store = KeyValueStores.OpenFile(args[0], new Log(new ConsoleLogSink()));
for (var i = 0; i < count; i++)
{
    // Even keys hold integers and odd keys strings, so both kinds must survive the kill.
    if (i % 2 == 0)
        store.SetInt($"k{i}", i);
    else
        store.SetString($"k{i}", $"value {i}");
    Console.WriteLine($"written {i}");
}

// Waits to be killed; ends by itself if the test goes away and closes standard input.
Console.In.ReadToEnd();
return 0;
