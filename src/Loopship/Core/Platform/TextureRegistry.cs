namespace Loopship.Core.Platform;

/// <summary>
/// Pictures by name for the backend. The resource layer registers what it has loaded (or made); a backend uploads a
/// texture the first time a draw command names it and again when its version changes. A name that is not
/// registered is asked of the asset source by the backend (see <see cref="IAssetSource"/>).
/// </summary>
/// <remarks>
/// A picture may be registered by its maker instead (<see cref="RegisterLazy"/>): its pixels are made the first time
/// anyone asks for them, so a picture that is loaded but never drawn is never made. One copy of each picture: once a backend holds a texture it calls <see cref="DropPixels"/>, and the registry keeps
/// the name and the version but lets the pixels go. <see cref="Release"/> says the game no longer needs a picture: the
/// entry goes and the name is queued for the backend to free its texture (<see cref="TakeReleased"/>); a later draw
/// of the name asks the asset source again.
/// </remarks>
public sealed class TextureRegistry
{
    private readonly Dictionary<string, (ImageData? Image, int Version, Func<ImageData?>? Make)> _map = new(StringComparer.Ordinal);
    private readonly List<string> _released = new();
    private int _next;

    public int Count => _map.Count;

    public void Register(string name, ImageData image)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(image);
        _map[name] = (image, ++_next, null);
        _released.Remove(name);
    }

    /// <summary>Registers a picture by its maker, called once, when the pixels are first asked for.</summary>
    public void RegisterLazy(string name, Func<ImageData?> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        _map[name] = (null, ++_next, make);
        _released.Remove(name);
    }

    /// <summary>True when the name is registered by its maker and its pixels were not asked for yet.</summary>
    public bool IsUnmade(string name) => _map.TryGetValue(name, out var e) && e.Make is not null;

    public bool Unregister(string name) => _map.Remove(name);

    /// <summary>
    /// True when the name is registered; <paramref name="image"/> is null once a backend has taken the pixels
    /// (<see cref="DropPixels"/>) and still holds them as the texture of that <paramref name="version"/>.
    /// </summary>
    public bool TryGet(string name, out ImageData? image, out int version)
    {
        if (_map.TryGetValue(name, out var e))
        {
            if (e.Make is { } make)
            {
                e = (make(), e.Version, null);
                _map[name] = e;
            }
            image = e.Image;
            version = e.Version;
            return true;
        }
        image = null;
        version = 0;
        return false;
    }

    /// <summary>True when the name is registered with its pixels still here.</summary>
    public bool TryGet(string name, out ImageData image)
    {
        bool ok = TryGet(name, out ImageData? img, out _) && img is not null;
        image = img!;
        return ok;
    }

    /// <summary>A backend uploaded this version of the picture: the registry lets its pixels go.</summary>
    public void DropPixels(string name, int version)
    {
        if (_map.TryGetValue(name, out var e) && e.Version == version && e.Image is not null) _map[name] = (null, version, null);
    }

    /// <summary>True when a registered picture still holds these pixels.</summary>
    public bool HoldsPixels(ImageData image)
    {
        foreach (var e in _map.Values) if (ReferenceEquals(e.Image, image) || ReferenceEquals(e.Image?.Rgba, image.Rgba)) return true;
        return false;
    }

    /// <summary>The game no longer needs the picture: its entry goes and a backend is told to free its texture.</summary>
    public void Release(string name)
    {
        _map.Remove(name);
        if (!_released.Contains(name)) _released.Add(name);
    }

    /// <summary>The names released since the last call, for a backend to free; the list is emptied.</summary>
    public int TakeReleased(List<string> into)
    {
        int n = _released.Count;
        into.AddRange(_released);
        _released.Clear();
        return n;
    }

    public IEnumerable<string> Names => _map.Keys;
}
