using CityDrive.Content.Roads;

namespace CityDrive.Content.City;

/// <summary>
/// The measures of the city, in metres. Streets run on a square grid of lines; the blocks lie between them. A ring
/// road runs round the grid at a distance and meets it through connector streets; it passes through two hills.
/// </summary>
public static class CityLayout
{
    /// <summary>Street lines each way: 9 lines make 8 × 8 blocks.</summary>
    public const int Lines = 9;
    public const int Blocks = Lines - 1;

    /// <summary>From one street line to the next.</summary>
    public const float Pitch = 72f;

    /// <summary>Half the width of a carriageway: two lanes, one each way.</summary>
    public const float HalfRoad = 5f;

    /// <summary>Lane centres lie this far right of the road's centre line, half the lanes' spacing.</summary>
    public const float LaneOffset = LaneBuilder.LaneWidth / 2f;

    public const float Pavement = 3.5f;
    public const float KerbHeight = 0.15f;

    /// <summary>Buildings keep this far from the street line (kerb, pavement, then a step back).</summary>
    public const float BuildingSetback = HalfRoad + Pavement + 1f;

    /// <summary>The crossing's stripes lie between these distances from a junction's centre, short of where the lanes stop.</summary>
    public const float CrossingNear = 5.6f, CrossingFar = 8.4f;

    /// <summary>The ring road's centre line, this far from the city's centre on every side.</summary>
    public const float Ring = 378f;

    public const float GridCornerRadius = 16f, RingCornerRadius = 60f;

    /// <summary>The street lines that go on out to the ring road.</summary>
    public static readonly int[] ConnectorLines = [2, 6];

    /// <summary>The two tunnels: on the ring's west and east sides, between these distances along z.</summary>
    public const float TunnelStart = -60f, TunnelEnd = 60f;
    public const float TunnelHalfWidth = 7f, TunnelHeight = 6f;

    /// <summary>Half the width of the corridor cut through a tunnel hill: the tube and its walls.</summary>
    public const float CutHalfWidth = TunnelHalfWidth + 1f;

    /// <summary>The centre of street line i (x of a north-south line, z of an east-west one).</summary>
    public static float Line(int i) => (i - (Lines - 1) / 2f) * Pitch;

    /// <summary>The edge of the playable ground.</summary>
    public const float WorldHalfSize = 560f;
}
