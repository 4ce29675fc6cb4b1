/*
 * Checks how objects and components are found by name, tag, type and place in the hierarchy, and
 * separately the range and seeding of GameRandom. Host-wide finds leave out inactive objects, and
 * finds by type accept interfaces and base classes. Marked and Plain differ only in the IMarker
 * interface, which shows whether a lookup really filters by it.
 */
using CityDrive.Testing;
using CityDrive.Engine;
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
        using var host = TestHosts.Headless();
        var hidden = new SceneObject(host, "speed") { tag = "SpeedText" };
        hidden.SetActive(false);
        var shown = new SceneObject(host, "speed") { tag = "SpeedText" };
        shown.AddComponent<Marked>();
        // The hidden object has the same name and tag and was created first, so a find that
        // ignored the active state would return it instead.
        Assert.Same(shown, host.FindWithTag("SpeedText"));
        Assert.Same(shown, host.Find("speed"));
        Assert.Single(host.FindAllWithTag("SpeedText"));
        Assert.NotNull(host.FindComponent<IMarker>());
        shown.tag = "Other";
        // A new tag counts at once, without a step of the host.
        Assert.Null(host.FindWithTag("SpeedText"));
        hidden.SetActive(true);
        Assert.Same(hidden, host.FindWithTag("SpeedText"));
    }

    /// <summary>
    /// Finds by type follow the objects' creation order, whenever a component was added, and keep up with components
    /// and objects that come, go, or are switched off; a type first seen after a find is found too.
    /// </summary>
    [Fact]
    public void FindByType_KeepsCreationOrder_AndFollowsChanges()
    {
        using var host = TestHosts.Headless();
        var older = new SceneObject(host, "older");
        var newer = new SceneObject(host, "newer");
        Plain late = newer.AddComponent<Plain>();
        // Asking before any Marked exists matters: an empty answer remembered from here would make
        // the finds below fail.
        Assert.Null(host.FindComponent<IMarker>());
        Marked second = newer.AddComponent<Marked>();
        Marked first = older.AddComponent<Marked>();
        Marked alsoFirst = older.AddComponent<Marked>();

        Assert.Same(first, host.FindComponent<IMarker>());
        Assert.Equal(new IMarker[] { first, alsoFirst, second }, host.FindComponents<IMarker>());
        // Objects come in creation order, and the components of one object in the order they were
        // added. So late, added before all the others, still follows both components of older.
        Assert.Equal(new Behaviour[] { first, alsoFirst, late, second }, host.FindComponents<Behaviour>());
        // Component also matches transforms, and the transform comes ahead of the components added
        // to the oldest object.
        Assert.Same(older.transform, host.FindComponent<Component>());

        first.Destroy();
        alsoFirst.Destroy();
        host.Step(0.01f);
        Assert.Same(second, host.FindComponent<Marked>());
        newer.SetActive(false);
        Assert.Null(host.FindComponent<Marked>());
        Assert.Empty(host.FindComponents<Plain>());
        newer.SetActive(true);
        newer.Destroy();
        host.Step(0.01f);
        // The object older is still alive, but only its transform is left, and that is not a
        // Behaviour.
        Assert.Null(host.FindComponent<Behaviour>());
    }

    [Fact]
    public void ComponentLookups_WorkForInterfaces_UpAndDownTheHierarchy()
    {
        using var host = TestHosts.Headless();
        var root = new SceneObject(host, "root");
        root.AddComponent<Marked>();
        var mid = new SceneObject(host, "mid");
        mid.transform.SetParent(root.transform);
        var leaf = new SceneObject(host, "leaf");
        leaf.transform.SetParent(mid.transform);
        leaf.AddComponent<Plain>();

        Assert.Same(root.GetComponent<Marked>(), leaf.GetComponentInParent<IMarker>());
        Assert.NotNull(root.GetComponentInChildren<Plain>());
        // GetComponent looks at the object alone; the marker on its parent does not count.
        Assert.Null(mid.GetComponent<IMarker>());
        mid.SetActive(false);
        // Switching off mid hides leaf too, though leaf itself was not switched off.
        Assert.Null(root.GetComponentInChildren<Plain>());
        Assert.NotNull(root.GetComponentInChildren<Plain>(includeInactive: true));
        // The two are Marked on root and Plain on leaf; transforms are not counted.
        Assert.Equal(2, root.GetComponentsInChildren<Behaviour>(includeInactive: true).Length);
        // Paths start below the transform they are asked on, and they still lead through the
        // inactive mid.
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
            // Both generators draw once per pass to stay in step; an extra draw from one would
            // break the match.
            Assert.Equal(v, b.Range(20, 80));
            Assert.InRange(v, 20, 79);
            seen.Add(v);
        }
        // From 20 up to but not including 80 there are 60 values, and 2000 draws are ample to meet
        // them all.
        Assert.Equal(60, seen.Count);
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(3, a.Range(3, 3));
    }
}
