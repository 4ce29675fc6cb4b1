using CityDrive.Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Core;

public class FindingTests
{
    interface IMarker { }
    sealed class Marked : Behaviour, IMarker { }
    sealed class Plain : Behaviour { }

    [Fact]
    public void FindByTagNameAndType_SeesOnlyActiveLiveObjects()
    {
        using var host = Hosts.Headless();
        var hidden = new SceneObject(host, "speed") { tag = "SpeedText" };
        hidden.SetActive(false);
        var shown = new SceneObject(host, "speed") { tag = "SpeedText" };
        shown.AddComponent<Marked>();
        Assert.Same(shown, host.FindWithTag("SpeedText"));
        Assert.Same(shown, host.Find("speed"));
        Assert.Single(host.FindAllWithTag("SpeedText"));
        Assert.NotNull(host.FindComponent<IMarker>());
        shown.tag = "Other";
        Assert.Null(host.FindWithTag("SpeedText"));
        hidden.SetActive(true);
        Assert.Same(hidden, host.FindWithTag("SpeedText"));
    }

    [Fact]
    public void ComponentLookups_WorkForInterfaces_UpAndDownTheHierarchy()
    {
        using var host = Hosts.Headless();
        var root = new SceneObject(host, "root");
        root.AddComponent<Marked>();
        var mid = new SceneObject(host, "mid");
        mid.transform.SetParent(root.transform);
        var leaf = new SceneObject(host, "leaf");
        leaf.transform.SetParent(mid.transform);
        leaf.AddComponent<Plain>();

        Assert.Same(root.GetComponent<Marked>(), leaf.GetComponentInParent<IMarker>());
        Assert.NotNull(root.GetComponentInChildren<Plain>());
        Assert.Null(mid.GetComponent<IMarker>());
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Plain>());
        Assert.NotNull(root.GetComponentInChildren<Plain>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Behaviour>(includeInactive: true).Length);
        Assert.Same(mid.transform, root.transform.Find("mid"));
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
    }

    [Fact]
    public void RandomRange_IsHalfOpen_AndSeeded()
    {
        var a = new GameRandom(5);
        var b = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = a.Range(20, 80);
            Assert.Equal(v, b.Range(20, 80));
            Assert.InRange(v, 20, 79);
            seen.Add(v);
        }
        Assert.Equal(60, seen.Count);
        Assert.Equal(3, a.Range(3, 3));
    }
}
