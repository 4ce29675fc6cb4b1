/*
 * Runs WebClient against a loopback server that answers well, badly or not at all, and checks
 * which HttpResult comes out. Network failures arrive as results on the finished request, while an
 * unusable address throws from Get itself.
 */
using CityDrive.Game.Platform;
using CityDrive.Packages.Http;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Packages.Tests.Http;

public class WebClientTests
{
    [Theory]
    [InlineData(LoopbackWebServer.Answer.Ok, HttpResult.Success)]
    [InlineData(LoopbackWebServer.Answer.ServerError, HttpResult.ProtocolError)]
    [InlineData(LoopbackWebServer.Answer.Garbage, HttpResult.DataProcessingError)]
    [InlineData(LoopbackWebServer.Answer.HangUp, HttpResult.ConnectionError)]
    public async Task Get_TellsWhatTheServerAnswered(LoopbackWebServer.Answer answer, HttpResult expected)
    {
        using var server = new LoopbackWebServer { answer = answer };
        using var client = new WebClient();
        using var request = client.Get(server.url);
        Assert.Equal(expected, await Finished(request));
        Assert.True(request.isDone);
    }

    [Fact]
    public async Task Get_OfAPortNobodyListensOn_IsAConnectionError()
    {
        using var client = new WebClient();
        using var request = client.Get(LoopbackWebServer.RefusingUrl());
        Assert.Equal(HttpResult.ConnectionError, await Finished(request));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("/relative/path")]
    public void Get_OfSomethingThatIsNoWebAddress_IsRefusedAtOnce(string url)
    {
        using var client = new WebClient();
        // No request is awaited: the exception has to come from the call, before there is anything
        // to poll.
        Assert.Throws<ArgumentException>(() => client.Get(url));
    }

    /// <summary>Polls the request as the frame loop does, for at most 10 s.</summary>
    static async Task<HttpResult> Finished(IHttpRequest request)
    {
        // 1000 waits of 10 ms. On running out, the result is returned as it stands, so a request
        // that never ends cannot hang the run; the isDone check in the first test rules that case
        // out.
        for (int i = 0; i < 1000 && !request.isDone; i++) await Task.Delay(10);
        return request.result;
    }
}
