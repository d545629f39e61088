using System.CommandLine;
using System.Runtime.InteropServices;
using Offroad.Engine;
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

    public static Command Build()
    {
        var command = new Command("server", "Run a dedicated room server for the online arena");
        command.Options.Add(PortOption);
        command.SetAction(result => Run(result.GetValue(PortOption)));
        return command;
    }

    private static int Run(int port)
    {
        if (port is < 1 or > ushort.MaxValue)
        {
            Console.Error.WriteLine($"--port must be 1-65535, not {port}");
            return 2;
        }

        using var log = new Log(new ConsoleLogSink());
        using var server = new RoomServer(ServiceDefaults.Server(port), log);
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
