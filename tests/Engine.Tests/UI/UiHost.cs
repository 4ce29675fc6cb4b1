using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with an 800x600 screen and one canvas of the same reference size.</summary>
static class UiHost
{
    public static GameHost Make(out Canvas canvas, InputScript? script = null) => Make(out canvas, out _, script);

    public static GameHost Make(out Canvas canvas, out List<string> log, InputScript? script = null)
    {
        var host = TestHosts.Headless(out log, script);
        host.screen.SetSize(800, 600);
        canvas = UiFactory.CreateCanvas(host);
        return host;
    }
}
