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

    /// <summary>The service of type <typeparamref name="T"/>; throws <see cref="MissingServiceException"/> when there is none.</summary>
    public T Require<T>() where T : class => Get<T>() ?? throw new MissingServiceException(typeof(T));

    /// <summary>Removes the service of type <typeparamref name="T"/> only while it is <paramref name="service"/>.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) services.Remove(typeof(T));
    }
}
