using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Engine;

/// <summary>
/// Platform services that live on no object (virtual axes, ads, HTTP), found by their interface. Components look a
/// service up with <see cref="Find{T}"/> each time they use it and never keep it, so a service registered (or
/// replaced) after a component started is still the one found.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = new();

    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The service registered now as <typeparamref name="T"/>, or null; cheap enough to call every frame.</summary>
    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered on this host.");

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        service = Find<T>();
        return service != null;
    }
}
