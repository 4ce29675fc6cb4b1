using System.Numerics;
using System.Text.Json;

namespace CityDrive.Engine.SceneFiles;

/// <summary>One object of a parsed scene file, checked before anything is created, and later what was made of it.</summary>
internal sealed class ObjectPlan
{
    public required int id;
    public required string name;
    public required bool isTemplate;
    public required JsonElement json;
    public string tag = Tags.Untagged;
    public bool active = true;
    public ObjectPlan? parent;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 scale = Vector3.One;
    public readonly List<ComponentPlan> components = new();

    public SceneObject? created;
    public Component[] createdComponents = [];

    public ObjectPlan root => parent?.root ?? this;

    public FieldPath At(string field) => new(name, field, isTemplate);
}

/// <summary>A component of a parsed object: its type, a behaviour's switch, and its saved fields (undefined when none).</summary>
internal sealed record ComponentPlan(Type type, bool enabled, JsonElement fields);
