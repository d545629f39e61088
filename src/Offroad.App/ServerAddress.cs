using System.Globalization;

namespace Offroad.App;

/// <summary>A room server's address as the command line gives it: HOST:PORT.</summary>
internal static class ServerAddress
{
    public static (string Host, int Port)? Parse(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > ushort.MaxValue)
            return null;
        return (text[..colon], port);
    }
}
