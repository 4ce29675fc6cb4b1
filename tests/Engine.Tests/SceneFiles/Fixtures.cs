using System.Numerics;
using CityDrive.Engine;

namespace Engine.Tests.SceneFiles;

public enum Mood { Calm, Angry }

public interface IPart
{
    string label { get; }
}

public struct Spring
{
    public float k;
    public float damper;
}

public sealed class Settings
{
    public string label = "plain";
    public List<int> counts = new();
    public Spring spring;
}

/// <summary>An asset type as the renderer's are: state in properties, made by a factory.</summary>
public sealed class FakeMesh
{
    FakeMesh(int vertices) => this.vertices = vertices;
    public int vertices { get; }
    public static FakeMesh Make(int vertices) => new(vertices);
}

/// <summary>A component with a field of every kind scene files carry.</summary>
public sealed class Everything : Behaviour, IPart
{
    public int count = 3;
    public float speed = 1.5f;
    public double precise;
    public long big;
    public byte small;
    public float? optional;
    public float far = float.PositiveInfinity;
    public bool flag;
    public string title = "default title";
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q = Quaternion.Identity;
    public Color color = Color.white;
    public Curve curve = Curve.Linear(0, 0, 1, 1);
    public List<float> list = new();
    public int[] array = [];
    public Vector3[] points = [];
    public Spring spring;
    public Settings settings = new();
    public List<Settings> settingsList = new();
    public SceneObject? target;
    public Transform? follow;
    public Everything? buddy;
    public Component? anyComponent;
    public IPart? part;
    public List<SceneObject> others = new();
    public FakeMesh? mesh;
    public GameEvent onPing = new();
    public GameEvent<int> onValue = new();

    [NotSaved] public int secret = 7;

    /// <summary>State behind a setter, saved because it is marked.</summary>
    [Saved]
    public float gain { get => gainValue; set => gainValue = Math.Clamp(value, 0, 10); }
    float gainValue = 1;

    /// <summary>A settable property without the mark: not saved.</summary>
    public int unmarked { get; set; }

    /// <summary>What the fields held when the creation step ran.</summary>
    [NotSaved] public string? seenAtCreate;

    public string label => title;

    protected internal override void OnCreate() => seenAtCreate = $"{title}/{count}";
}

/// <summary>A target for event bindings that notes what it was called with.</summary>
public sealed class Receiver : Behaviour
{
    [NotSaved] public List<string> heard = new();

    public void Ping() => heard.Add("ping");
    public void Take(int v) => heard.Add($"int {v}");
    public void Say(string s) => heard.Add(s);
    public void Aim(SceneObject o) => heard.Add($"aim {o.name}");
}

/// <summary>Says in the log when it is created and whom its partner field names by then.</summary>
public sealed class Announcer : Behaviour
{
    public SceneObject? partner;

    protected internal override void OnCreate() => host.log.Info($"create {name} partner {partner?.name}");
}

/// <summary>A component whose constructor fails, as a broken one in a file would.</summary>
public sealed class Exploding : Component
{
    public Exploding() => throw new InvalidOperationException("boom");
}

/// <summary>A plain class that can be made to contain itself.</summary>
public sealed class Link
{
    public Link? next;
}

/// <summary>Fields whose values a scene file cannot hold, each null unless a test fills it.</summary>
public sealed class Unsavable : Component
{
    public Dictionary<string, int>? table;
    public DateTime? when;
    public object? anything;
    public Link? link;
}
