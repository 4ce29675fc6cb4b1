using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Engine;

/// <summary>Platform services that live on no object (virtual axes, ads, HTTP), found by their interface.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = new();

    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered on this host.");

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        service = services.TryGetValue(typeof(T), out var s) ? (T)s : null;
        return service != null;
    }
}
