/*
 * Holds one service per type in a dictionary, so Set, Get and Remove must name the same type
 * argument to meet.
 */
namespace Quillora.Engine;

/// <summary>Type-keyed services shared by a runtime (audio device, preferences, resources, platform).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    /// <summary>
    /// A second Set for the same T replaces the first.
    /// </summary>
    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Remove<T>() where T : class => services.Remove(typeof(T));

    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not registered");
}
