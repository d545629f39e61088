using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Net;
using Offroad.Net.Transport;

namespace Offroad.Game.Online.Bots;

/// <summary>
/// One bot: a headless game of its own that opens the arena on the server that started it, as a player's
/// game does, with the autopilot ramming the nearest opponent. It is done when the server lets it go, or a
/// while after its vehicle is destroyed: it leaves, and the server fills its seat again after a pause.
/// </summary>
public sealed class BotPlayer : IDisposable
{
    public const float frameSeconds = 0.02f;

    // The wreck burns for 5 s before it goes; the bot leaves once it has.
    private const float wreckSeconds = 6f;

    // A bot that cannot reach its room by then is of no use: the server has given its seat to another.
    private const float arrivalSeconds = 20f;

    private readonly GameHost host;
    private float age;
    private float wreckedFor = -1;
    private bool wasInRoom;

    public BotPlayer(int port, string ticket, string name, BotSettings settings, int seed, Func<IClientTransport>? transport)
    {
        host = new GameHost(new GameHostOptions { Log = new Log(), Seed = seed, FrameDelta = frameSeconds });
        using var _ = host.Runtime.Enter();
        GameContent.register(host.Runtime);
        // The ticket goes in the player's name: the server knows its own bots by it and names them.
        PlayerModel.instance.nickName = ticket + " " + name;
        var online = OnlineService.current;
        online.useServer(ServiceDefaults.Host, port);
        online.transport = transport;
        vehicle = pick(settings, host.Runtime.Random);
        LevelStart.OpenArena(host, vehicle);
        new GameObject("AutopilotHost").AddComponent<AutopilotHost>().speedShare = settings.pace;
    }

    public string vehicle { get; }

    public bool done { get; private set; }

    public void step()
    {
        host.Step();
        age += frameSeconds;
        using var _ = host.Runtime.Enter();
        var client = OnlineService.current.client;
        wasInRoom |= client.InRoom;
        if (OnlineManager.instance?.localVehicle is { health: <= 0 })
            wreckedFor = wreckedFor < 0 ? 0 : wreckedFor + frameSeconds;
        done = (wasInRoom && !client.InRoom) || wreckedFor >= wreckSeconds || (!wasInRoom && (client.DisconnectReason != null || age > arrivalSeconds));
    }

    /// <summary>Says goodbye to the server and ends the game.</summary>
    public void Dispose()
    {
        using (host.Runtime.Enter())
        {
            OnlineManager.Disconnect();
            OnlineService.current.Dispose();
        }

        host.Dispose();
    }

    private static string pick(BotSettings settings, GameRandom random)
    {
        var names = settings.vehicles.Count > 0 ? settings.vehicles : unlocked(settings.stars);
        return names[random.Range(0, names.Count)];
    }

    private static List<string> unlocked(int stars) =>
        [.. Vehicles.instance.vehicles.Values.Where(v => v.minStarsToUnlock <= stars).Select(v => v.name)];
}
