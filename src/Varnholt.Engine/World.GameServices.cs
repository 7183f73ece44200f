namespace Varnholt.Engine;

public sealed partial class World
{
    private readonly Dictionary<Type, object> _gameServices = new();

    /// <summary>
    /// This world's one instance of a service the game defines (wiring between its parts, per-world caches), made by
    /// <paramref name="create"/> on first use. What would otherwise be a class-level field lives here, so that two
    /// worlds never share it and a disposed world takes it along.
    /// </summary>
    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (_gameServices.TryGetValue(typeof(T), out var service))
            return (T)service;
        var made = create(this);
        _gameServices.Add(typeof(T), made);
        return made;
    }
}
