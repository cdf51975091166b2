namespace Hangline.Engine;

/// <summary>Per-game services looked up by type (the SDK contracts and their stand-ins).</summary>
public sealed class ServiceRegistry
{
    // room for a game's usual set (the SDK contracts and the game's own), so registering them never regrows it
    private readonly Dictionary<Type, object> services = new(20);

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Remove<T>() where T : class => services.Remove(typeof(T));
}
