using CityDrive.Engine;

namespace CityDrive.Content.Editor;

/// <summary>
/// An editor command that is a method of a component: it runs on every such component of its object, once none of
/// them reports a problem.
/// </summary>
public sealed class ComponentCommand<T>(string name, Action<T> run, Func<T, IEnumerable<string>>? problems = null) : IEditorCommand where T : class
{
    public string name { get; } = name;

    public bool AppliesTo(SceneObject target) => target.GetComponent<T>() != null;

    public IEnumerable<string> Problems(SceneObject target) =>
        problems == null ? [] : target.GetComponents<T>().SelectMany(problems).ToList();

    public string Run(SceneObject target)
    {
        T[] components = target.GetComponents<T>();
        foreach (T c in components) run(c);
        return $"\"{name}\" ran on '{target.name}' ({components.Length} {typeof(T).Name}).";
    }
}
