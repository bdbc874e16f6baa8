namespace Korvel.Engine.Resources;

/// <summary>Finds the resource stored under a path, or answers null.</summary>
public interface IResourceProvider
{
    /// <summary>The resource of the wanted type at the path, or null when this provider has none.</summary>
    object? Load(string path, Type type);
}

/// <summary>A runtime's resources: assets registered by path and providers that make them on demand.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly List<IResourceProvider> providers = new();

    /// <summary>Stores an asset under a path, replacing what was there.</summary>
    public void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        assets[path] = asset;
    }

    /// <summary>Adds a provider asked, in order of adding, for paths with no registered asset.</summary>
    public void AddProvider(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        providers.Add(provider);
    }

    /// <summary>The resource of type T at the path, or null.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (assets.TryGetValue(path, out object? asset))
        {
            return asset as T;
        }

        for (int i = 0; i < providers.Count; i++)
        {
            if (providers[i].Load(path, typeof(T)) is T found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>Static access to the current runtime's resources.</summary>
public static class ResourceStore
{
    /// <summary>The resource of type T at the path in the current runtime, or null.</summary>
    public static T? Load<T>(string path)
        where T : class => Runtime.Require().Resources.Load<T>(path);
}
