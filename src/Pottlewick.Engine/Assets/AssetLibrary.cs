using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Assets;

/// <summary>
/// Content references (looks, icons, sounds, text tables) by name. An asset is either registered
/// ready-made or produced by a loader the first time it is asked for, then cached. A missing name
/// is logged as a content error and answered with null, never an exception.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<(Type, string), object> _cache = [];
    private readonly Dictionary<Type, Func<string, object?>> _loaders = [];
    private readonly List<Action<ILog>> _pending = [];
    private readonly List<Action<ILog>> _completing = [];

    public void Register<T>(string name, T asset)
        where T : class => _cache[(typeof(T), name)] = asset;

    /// <summary>Sets how assets of type T are made from their name (null: no such asset).</summary>
    public void SetLoader<T>(Func<string, T?> loader)
        where T : class => _loaders[typeof(T)] = loader;

    public bool Contains<T>(string name)
        where T : class => _cache.ContainsKey((typeof(T), name));

    /// <summary>The asset now, loading it if needed; null (and a logged error) when it does not exist.</summary>
    public T? Get<T>(string name, ILog log)
        where T : class
    {
        var asset = Resolve<T>(name);
        if (asset is null)
        {
            log.Error($"missing {typeof(T).Name} asset '{name}'");
        }

        return asset;
    }

    /// <summary>Asks for an asset; the request completes at the end of the current frame.</summary>
    public AssetRequest<T> LoadAsync<T>(string name)
        where T : class
    {
        var request = new AssetRequest<T>(name);
        _pending.Add(log =>
        {
            var asset = Resolve<T>(name);
            if (asset is null)
            {
                log.Error($"missing {typeof(T).Name} asset '{name}'");
            }

            request.Complete(asset);
        });
        return request;
    }

    internal void CompletePending(ILog log)
    {
        if (_pending.Count == 0)
        {
            return;
        }

        _completing.AddRange(_pending);
        _pending.Clear();
        foreach (var complete in _completing)
        {
            try
            {
                complete(log);
            }
            catch (Exception e)
            {
                log.Error($"asset load failed: {e.Message}");
            }
        }

        _completing.Clear();
    }

    private T? Resolve<T>(string name)
        where T : class
    {
        if (_cache.TryGetValue((typeof(T), name), out var cached))
        {
            return (T)cached;
        }

        if (_loaders.TryGetValue(typeof(T), out var loader) && loader(name) is T made)
        {
            _cache[(typeof(T), name)] = made;
            return made;
        }

        return null;
    }
}
