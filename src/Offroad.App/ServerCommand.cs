using System.CommandLine;
using System.Runtime.InteropServices;
using Offroad.Engine;
using Offroad.Game.Online;
using Offroad.Net;

namespace Offroad.App;

/// <summary>offroad server: a dedicated room server for the online arena, until Ctrl+C or SIGTERM.</summary>
internal static class ServerCommand
{
    private static readonly Option<int> PortOption = new("--port")
    {
        Description = "UDP port to listen on",
        DefaultValueFactory = _ => ServiceDefaults.Port,
    };

    private static readonly Option<int> PerAddressOption = new("--max-per-address")
    {
        Description = "Connections one machine (IPv4 address or IPv6 /64) may hold at once; the server's own machine is not limited",
        DefaultValueFactory = _ => 4,
    };

    private static readonly Option<int> IdleOption = new("--idle-seconds")
    {
        Description = "How long a connection may stay outside any room before it is let go",
        DefaultValueFactory = _ => 30,
    };

    private static readonly Option<int> MaxPlayersOption = new("--max-players")
    {
        Description = "Players the server holds in all",
        DefaultValueFactory = _ => 256,
    };

    public static Command Build()
    {
        var command = new Command("server", "Run a dedicated room server for the online arena");
        foreach (var option in new Option[] { PortOption, PerAddressOption, IdleOption, MaxPlayersOption })
            command.Options.Add(option);
        command.SetAction(result => Run(result.GetValue(PortOption), result.GetValue(PerAddressOption), result.GetValue(IdleOption), result.GetValue(MaxPlayersOption)));
        return command;
    }

    private static int Run(int port, int perAddress, int idleSeconds, int maxPlayers)
    {
        var problem = port is < 1 or > ushort.MaxValue ? $"--port must be 1-65535, not {port}"
            : perAddress < 1 ? $"--max-per-address must be at least 1, not {perAddress}"
            : idleSeconds < 1 ? $"--idle-seconds must be at least 1, not {idleSeconds}"
            : maxPlayers < 1 ? $"--max-players must be at least 1, not {maxPlayers}"
            : null;
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        using var log = new Log(new ConsoleLogSink());
        var settings = ArenaServer.settings(port) with { MaxConnectionsPerAddress = perAddress, MaxSecondsOutsideRoom = idleSeconds, MaxPeers = maxPlayers };
        using var server = new RoomServer(settings, log);
        try
        {
            server.Start();
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
            return 1;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        server.RunUntil(stop.Token);
        server.Stop();
        return 0;
    }
}
