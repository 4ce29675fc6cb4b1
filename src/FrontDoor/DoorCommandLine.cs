/*
 * Turns the door's arguments into a DoorOptions record: each option pairs a parser with a setter
 * that copies the record with one value replaced, so options left out keep the record's defaults.
 * The default node list is empty, which the closing check turns into an error, so --nodes has to
 * be given.
 */
using System.Net;
using CityDrive.Launch;

namespace CityDrive.FrontDoor;

/// <summary>The front door's command line.</summary>
public static class DoorCommandLine
{
    public static SettingsCommandLine<DoorOptions> Options { get; } =
        new SettingsCommandLine<DoorOptions>("A front door for a cluster of CityDrive game servers on one machine, for tests and demos: " +
                                             "each client goes to one node, its TCP and UDP together.")
            .Add(OptionKinds.Parsed<IPAddress>("--bind", "ADDRESS", "address of the TCP and UDP sockets", "an IP address",
                    (string text, out IPAddress address) => IPAddress.TryParse(text, out address!)),
                o => o.Bind, (o, v) => o with { Bind = v })
            .Add(OptionKinds.WholeNumber("--port", "N", "TCP and UDP port, 0 = any free port", 0, 65535),
                o => o.Port, (o, v) => o with { Port = v })
            .Add(OptionKinds.Parsed<IPEndPoint[]>("--nodes", "LIST", "the nodes' client end points, comma-separated", "ADDRESS:PORT[,ADDRESS:PORT...]", TryParseNodes),
                (o, v) => o with { Nodes = v })
            .Check(o => o.Nodes.Length == 0 ? "--nodes is needed: the end points of the nodes to hand clients to." : null);

    private static bool TryParseNodes(string text, out IPEndPoint[] nodes)
    {
        var parsed = new List<IPEndPoint>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // IPEndPoint.TryParse accepts an address without a port and reports port 0, so the
            // port test rejects that as well as an explicit 0. An empty part, as a trailing comma
            // leaves, fails to parse.
            if (!IPEndPoint.TryParse(part, out IPEndPoint? node) || node.Port == 0)
            {
                nodes = [];
                return false;
            }

            parsed.Add(node);
        }

        nodes = [.. parsed];
        return nodes.Length > 0;
    }
}
