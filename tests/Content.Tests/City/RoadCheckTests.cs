/*
 * Checks the road checker against small road layouts built in code and against the loop scene's
 * own file. The built layouts go through ProblemsOf, which loads them as a scene and hands back
 * the messages found on the way; each test then compares the count and the names in them.
 * Coordinates run along z only, so a piece is read as a stretch from one z to another.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Editor;
using CityDrive.Content.Roads;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Content.Tests.City;

/// <summary>Loading the loop scene makes its sound manager the static instance, so these share the statics' collection.</summary>
[Collection(GameStatics.Name)]
public class RoadCheckTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();

    public void Dispose() => host.Dispose();

    static Vector3 Z(float z) => new(0, 0, z);

    /// <summary>The problems of a scene as built, before its creation steps add their marker links.</summary>
    IReadOnlyList<string> ProblemsOf(Action<GameHost> build)
    {
        // Filled by the second callback while LoadScene runs, so it is returned only after the
        // load.
        IReadOnlyList<string> problems = [];
        var source = new AuthoredScene(SceneSource.FromCode(h =>
        {
            build(h);
        }), scene =>
        {
            // The root objects are switched on before the check looks at the scene.
            foreach (SceneObject o in scene.rootObjects) o.SetActive(true);
            problems = RoadCheck.Problems(scene);
        });
        host.scenes.Register(-1, "roads", source);
        host.scenes.LoadScene("roads");
        return problems;
    }

    [Fact]
    public void ReportsShortPieces_DeadEnds_AndNextWaysThatAreNoRoad_ByName()
    {
        IReadOnlyList<string> problems = ProblemsOf(h =>
        {
            var start = Roads.Piece(h, "Start", null, Z(0), Z(20));
            var deadEnd = Roads.Piece(h, "Dead End", null, Z(22), Z(40));
            Roads.Piece(h, "Unreached", null, Z(100), Z(120));
            Roads.Piece(h, "Stub", null, Z(200));
            start.nextWay.Add(deadEnd.sceneObject);
            start.nextWay.Add(new SceneObject(h, "Lamp Post"));
        });

        // Exactly three: Stub has one point, Dead End is reached from Start but leads nowhere, and
        // Start lists a lamp post. Unreached leads nowhere either, yet adds no fourth message, as
        // no piece leads to it.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("'Stub'") && p.Contains("two"));
        Assert.Contains(problems, p => p.Contains("'Dead End'") && p.Contains("dead end"));
        Assert.Contains(problems, p => p.Contains("'Start'") && p.Contains("'Lamp Post'"));
    }

    [Fact]
    public void APieceLinkedOnlyThroughAMarkerAhead_IsNoDeadEnd()
    {
        IReadOnlyList<string> problems = ProblemsOf(h =>
        {
            var a = Roads.Piece(h, "A", null, Z(0), Z(20));
            var b = Roads.Piece(h, "B", null, Z(22), Z(60));
            // A ends at z = 20 with no next way of its own, and B leads to it, which alone would
            // match the dead end in the test above. The marker on B at z = 30, 10 units past A's
            // end, is what gives A a way on.
            Roads.Marker(b, Z(30));
            b.nextWay.Add(a.sceneObject);
        });
        Assert.Empty(problems);
    }

    [Fact]
    public void TheLoopScene_HasNoRoadProblems()
    {
        string file = Path.Combine(ContentScenes.SourceFolder(AppContext.BaseDirectory), "loop.scene.json");
        Assert.Empty(SceneEditor.CheckRoads(file));
    }
}
