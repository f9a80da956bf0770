namespace Glimmerdale.Engine.Core;

/// <summary>
/// The world's services, one per interface. A default stands for a service nobody has installed; an
/// installation stands above it until its handle is released, and the newest installation of an interface
/// wins. Callers ask by interface on every use, so a service installed later is seen at once.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _defaults = new();
    private readonly Dictionary<Type, List<ServiceHandle>> _installed = new();

    /// <summary>What answers for <typeparamref name="T"/> while nothing is installed; replaces an earlier default.</summary>
    public void SetDefault<T>(T service) where T : class =>
        _defaults[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>Installs <paramref name="service"/> above the default and any earlier installation.</summary>
    public ServiceHandle Install<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        var handle = new ServiceHandle(this, typeof(T), service);
        if (!_installed.TryGetValue(typeof(T), out var stack)) _installed[typeof(T)] = stack = new List<ServiceHandle>();
        stack.Add(handle);
        return handle;
    }

    /// <summary>Installs <paramref name="service"/> for as long as <paramref name="owner"/> lives (a scene's object).</summary>
    public ServiceHandle Install<T>(T service, GameObject owner) where T : class => Install(service).ReleaseWith(owner);

    /// <summary>The newest installation, else the default.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No service is installed for {typeof(T).Name} and it has no default.");

    public T? TryGet<T>() where T : class
    {
        if (_installed.TryGetValue(typeof(T), out var stack) && stack.Count > 0) return (T)stack[^1].Service;
        return _defaults.TryGetValue(typeof(T), out var d) ? (T)d : null;
    }

    /// <summary>Drops every installation and default (a world that starts over).</summary>
    public void Clear()
    {
        foreach (var stack in _installed.Values)
            foreach (var h in stack) h.Released = true;
        _installed.Clear();
        _defaults.Clear();
    }

    internal void Release(ServiceHandle handle)
    {
        if (_installed.TryGetValue(handle.ServiceType, out var stack)) stack.Remove(handle);
    }
}

/// <summary>One installation of a service; releasing it (once, or by disposing) uncovers what stood below.</summary>
public sealed class ServiceHandle : IDisposable
{
    private readonly ServiceRegistry _registry;

    internal ServiceHandle(ServiceRegistry registry, Type serviceType, object service)
    {
        _registry = registry;
        ServiceType = serviceType;
        Service = service;
    }

    public Type ServiceType { get; }
    public object Service { get; }
    public bool Released { get; internal set; }

    public void Release()
    {
        if (Released) return;
        Released = true;
        _registry.Release(this);
    }

    public void Dispose() => Release();

    /// <summary>Releases this installation when <paramref name="owner"/> is destroyed (with its scene).</summary>
    public ServiceHandle ReleaseWith(GameObject owner)
    {
        owner.AddComponent<ServiceRelease>().Handle = this;
        return this;
    }

    private sealed class ServiceRelease : Component
    {
        public ServiceHandle? Handle { get; set; }
        protected internal override void OnDestroy() => Handle?.Release();
    }
}
