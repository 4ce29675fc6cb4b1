using System.Net;
using System.Net.Sockets;

namespace CityDrive.Game;

/// <summary>
/// The game server's address as a player gives it: a dotted IPv4 address, or a host name that has one. The server
/// pairs a player's UDP socket with its TCP connection by IPv4 address and port, so IPv6 cannot be used.
/// </summary>
public static class ServerAddress
{
    const string accepted = "give a dotted IPv4 address (such as 192.168.1.20) or a host name that has one";

    /// <summary>What an address must be, for a command line's message.</summary>
    public const string expected = "a dotted IPv4 address (such as 192.168.1.20) or a host name that has one, since the game server is reached over IPv4 only";

    /// <summary>Whether <paramref name="text"/> is written as a dotted IPv4 address or a host name; whether the name has an IPv4 address is found when connecting.</summary>
    public static bool IsWellFormed(string text) =>
        Uri.CheckHostName(text.Trim()) is var kind && (kind == UriHostNameType.Dns || kind == UriHostNameType.IPv4 && text.Count(c => c == '.') == 3);

    /// <summary>The dotted IPv4 address <paramref name="text"/> names, or null and a sentence that says what is wrong and what is accepted.</summary>
    public static string? Resolve(string text, out string? problem)
    {
        problem = null;
        string name = text.Trim();
        if (name.Length == 0)
        {
            problem = $"No game server address is set: {accepted}.";
            return null;
        }
        if (IPAddress.TryParse(name, out IPAddress? literal))
        {
            if (literal.AddressFamily == AddressFamily.InterNetwork && name.Count(c => c == '.') == 3) return literal.ToString();
            problem = literal.AddressFamily == AddressFamily.InterNetworkV6
                ? $"The game server address '{text}' is an IPv6 address, and the game server is reached over IPv4 only: {accepted}."
                : $"The game server address '{text}' is not a whole IPv4 address: {accepted}.";
            return null;
        }
        try
        {
            if (Dns.GetHostAddresses(name).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) is { } found)
                return found.ToString();
            problem = $"The game server's host '{text}' has no IPv4 address, and the game server is reached over IPv4 only: {accepted}.";
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            problem = $"No host named '{text}' was found for the game server: {accepted}.";
        }
        return null;
    }
}
