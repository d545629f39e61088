using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App;

/// <summary>
/// Sends what raylib, LiteNetLib and ALSA would print into the game's log. Left alone, raylib and LiteNetLib
/// print to standard output, where the verbs' JSON lines go, and ALSA floods standard error on a machine without sound.
/// Their lines are logged as info, so only the log file (or standard error with --verbose) shows them.
/// </summary>
internal static unsafe partial class LibraryLogs
{
    private const string Alsa = "libasound.so.2";

    private static Log? target;

    public static void RouteTo(Log log)
    {
        target = log;
        Raylib.SetTraceLogCallback(&OnRaylib);
        NetDebug.Logger = new NetLogger();
        RouteAlsa();
    }

    private static void Write(string line) => target?.Info(line);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylib(int level, sbyte* text, sbyte* args) =>
        Write($"raylib {((TraceLogLevel)level).ToString().ToUpperInvariant()}: {Logging.GetLogMessage((nint)text, (nint)args)}");

    private static void RouteAlsa()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = snd_lib_error_set_handler(&OnAlsa);
        }
        catch (DllNotFoundException)
        {
            // No ALSA, nothing it could print.
        }
    }

    // ALSA's handler is variadic; its fixed arguments arrive as in any call, and the format's values are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) =>
        Write($"ALSA {new string(function)}: {new string(format)} ({new string(file)}:{line}, error {error})");

    [LibraryImport(Alsa)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    private sealed class NetLogger : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) => Write($"LiteNetLib {level}: {string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args)}");
    }
}
