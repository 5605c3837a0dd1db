namespace Loopship.Core.Platform;

/// <summary>
/// Pictures by name for the backend. The resource layer registers what it has loaded (or made); a backend uploads a
/// texture the first time a draw command names it and again when its <see cref="Version"/> changes. A name that is not
/// registered is asked of the asset source by the backend (see <see cref="IAssetSource"/>).
/// </summary>
public sealed class TextureRegistry
{
    private readonly Dictionary<string, (ImageData Image, int Version)> _map = new(StringComparer.Ordinal);
    private int _next;

    public int Count => _map.Count;

    public void Register(string name, ImageData image)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(image);
        _map[name] = (image, ++_next);
    }

    public bool Unregister(string name) => _map.Remove(name);

    public bool TryGet(string name, out ImageData image, out int version)
    {
        if (_map.TryGetValue(name, out var e)) { image = e.Image; version = e.Version; return true; }
        image = null!;
        version = 0;
        return false;
    }

    public bool TryGet(string name, out ImageData image) => TryGet(name, out image, out _);

    public IEnumerable<string> Names => _map.Keys;
}
