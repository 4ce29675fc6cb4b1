/*
 * Checks that ServerAddress.Resolve turns typed text into a dotted IPv4 address with no problem
 * reported, or else returns null with a sentence that explains the refusal.
 */
using CityDrive.Game;

namespace Game.Tests.Online;

/// <summary>The --server address as a player types it: what is taken, and what a refusal says.</summary>
public class ServerAddressTests
{
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData(" 10.0.0.7 ", "10.0.0.7")]
    [InlineData("localhost", "127.0.0.1")]
    public void AnIPv4AddressOrAHostNameWithOneIsTaken(string text, string address)
    {
        Assert.Equal(address, ServerAddress.Resolve(text, out string? problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("", "No game server address is set")]
    [InlineData("::1", "'::1' is an IPv6 address, and the game server is reached over IPv4 only")]
    [InlineData("fe80::1", "is an IPv6 address")]
    [InlineData("10.1", "'10.1' is not a whole IPv4 address")]
    [InlineData("no-such-host.invalid", "No host named 'no-such-host.invalid' was found")]
    public void OtherAddressesAreRefusedInWordsAPlayerUnderstands(string text, string says)
    {
        Assert.Null(ServerAddress.Resolve(text, out string? problem));
        // Rows may quote only part of the message; the advice at its end is the same for all of
        // them.
        Assert.Contains(says, problem);
        Assert.EndsWith("give a dotted IPv4 address (such as 192.168.1.20) or a host name that has one.", problem);
        // Argument exceptions in .NET name their parameter, and such text must not reach the
        // player.
        Assert.DoesNotContain("Parameter", problem);
    }
}
