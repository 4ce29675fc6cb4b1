/*
 * Checks how game events reach their listeners: bindings that name a method on a component, and
 * delegates added from code. Listener records what it hears, so the tests can compare both order
 * and arguments. They also cover destroyed targets, methods that throw and names that match no
 * method.
 */
using CityDrive.Engine;
using Xunit;
using CityDrive.Testing;

namespace Engine.Tests.Core;

public class EventTests
{
    /// <summary>
    /// Bindings find these methods by name, and their parameters decide what a binding must supply:
    /// nothing, the event's value or a constant.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void Ping() => heard.Add("ping");
        public void Take(int v) => heard.Add($"int {v}");
        public void Say(string s) => heard.Add(s);
        public void Fail() => throw new InvalidOperationException("listener failed");
    }

    [Fact]
    public void Bindings_CallInOrder_WithConstantOrPassedArgument_SkippingDestroyedTargets()
    {
        using var host = TestHosts.Headless();
        var a = new SceneObject(host, "a").AddComponent<Listener>();
        var b = new SceneObject(host, "b").AddComponent<Listener>();
        var e = new GameEvent<int>();
        e.bindings.Add(new EventBinding(a, nameof(Listener.Take), EventArgumentMode.Passed));
        // The constant replaces the event's value, which is how an int event can call a method
        // that takes a string.
        e.bindings.Add(new EventBinding(b, nameof(Listener.Say), EventArgumentMode.Constant, "constant"));
        e.bindings.Add(new EventBinding(b, nameof(Listener.Ping)));
        var fromCode = new List<int>();
        e.AddListener(fromCode.Add);

        e.Invoke(7);
        Assert.Equal(["int 7"], a.heard);
        Assert.Equal(["constant", "ping"], b.heard);
        Assert.Equal([7], fromCode);

        a.sceneObject.Destroy();
        host.Step(0.02f);
        e.Invoke(8);
        Assert.Single(a.heard);
        // The second Invoke still reaches both bindings of b, two entries more, although the
        // binding before them has lost its target.
        Assert.Equal(4, b.heard.Count);
    }

    [Fact]
    public void ThrowingListener_IsLogged_AndTheOthersStillRun()
    {
        using var host = TestHosts.Headless(out var log);
        LoggedErrors.Expect("listener failed");
        LoggedErrors.Expect("has no method 'Missing'");
        var l = new SceneObject(host, "l").AddComponent<Listener>();
        var e = new GameEvent();
        e.bindings.Add(new EventBinding(l, nameof(Listener.Fail)));
        e.bindings.Add(new EventBinding(l, "Missing"));
        e.AddListener(l.Ping);
        e.Invoke();
        // Ping is added after both failing bindings, so hearing it proves that neither failure
        // ended the Invoke.
        Assert.Equal(["ping"], l.heard);
        Assert.Contains(log, x => x.Contains("listener failed"));
        Assert.Contains(log, x => x.Contains("no method 'Missing'"));
    }

    [Fact]
    public void CodeListenerOfDestroyedComponent_IsSkipped()
    {
        using var host = TestHosts.Headless();
        var l = new SceneObject(host, "l").AddComponent<Listener>();
        var e = new GameEvent();
        e.AddListener(l.Ping);
        l.sceneObject.Destroy();
        host.Step(0.02f);
        // The delegate still refers to the destroyed component, so the event itself has to notice
        // that and leave it out.
        e.Invoke();
        Assert.Empty(l.heard);
    }
}
