using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Scenes;

/// <summary>
/// A runtime's scenes: builders registered by name, the loaded scenes in load order, the persistent
/// scene of objects that survive loads, and asynchronous loads and unloads that complete at the start
/// of a later frame.
/// </summary>
public sealed class SceneManager
{
    private const string PersistentName = "DontDestroyOnLoad";
    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<PendingOperation> pending = new();
    private Scene? persistent;
    private Scene? building;
    private int nextHandle = 1;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>The scene new objects go to when no scene is being built.</summary>
    public Scene? activeScene { get; private set; }

    /// <summary>Number of loaded scenes, the persistent one not counted.</summary>
    public int sceneCount => loaded.Count;

    /// <summary>The loaded scene at an index, in load order.</summary>
    public Scene GetSceneAt(int index) => loaded[index];

    /// <summary>The first loaded scene with this name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        for (int i = 0; i < loaded.Count; i++)
        {
            if (loaded[i].name == name)
            {
                return loaded[i];
            }
        }

        return null;
    }

    /// <summary>Registers (or replaces) the code that builds the scene of this name.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    /// <summary>True when a builder is registered under the name.</summary>
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    internal Scene TargetSceneForNewObjects => building ?? activeScene ?? CreateEmptyScene("Untitled");

    /// <summary>Loads a scene now, within the call (the program's first scene).</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (mode == LoadSceneMode.Single)
        {
            UnloadAll();
        }

        return Build(name);
    }

    /// <summary>Starts a load that completes at the start of a later frame.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation(runtime.Clock.frameCount);
        pending.Add(new PendingOperation(op, name, mode, isUnload: false));
        return op;
    }

    /// <summary>Starts an unload of the first loaded scene of that name, completing on a later frame.</summary>
    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation(runtime.Clock.frameCount);
        pending.Add(new PendingOperation(op, name, LoadSceneMode.Additive, isUnload: true));
        return op;
    }

    internal void ProcessPending()
    {
        int frame = runtime.Clock.frameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            PendingOperation p = pending[i];
            if (p.op.requestFrame >= frame)
            {
                continue;
            }

            pending.RemoveAt(i);
            i--;
            if (p.isUnload)
            {
                Scene? scene = GetSceneByName(p.name);
                if (scene is null)
                {
                    Log.Error("Cannot unload scene '" + p.name + "': it is not loaded.");
                }
                else
                {
                    Unload(scene);
                }
            }
            else
            {
                if (p.mode == LoadSceneMode.Single)
                {
                    UnloadAll();
                }

                Build(p.name);
            }

            p.op.Complete();
        }
    }

    private Scene? Build(string name)
    {
        if (!builders.TryGetValue(name, out Action<Scene>? builder))
        {
            Log.Error("Cannot load scene '" + name + "': no scene of that name is registered.");
            return null;
        }

        var scene = new Scene(name, nextHandle++) { isBuilding = true };
        loaded.Add(scene);
        Scene? outer = building;
        building = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Error("Building scene '" + name + "' failed: " + e);
        }
        finally
        {
            building = outer;
            scene.isBuilding = false;
        }

        scene.isLoaded = true;
        if (activeScene is null || activeScene.name == "Untitled" && activeScene.rootCount == 0)
        {
            activeScene = scene;
        }

        // Awake and OnEnable run once the whole scene exists, as they do for a scene read from disk.
        for (int i = 0; i < scene.roots.Count; i++)
        {
            scene.roots[i].UpdateActiveState();
        }

        StartupCollection.AfterFirstScene();
        return scene;
    }

    private Scene CreateEmptyScene(string name)
    {
        var scene = new Scene(name, nextHandle++) { isLoaded = true };
        loaded.Add(scene);
        activeScene ??= scene;
        return scene;
    }

    /// <summary>Unloads every loaded scene but the persistent one, destroying their objects now.</summary>
    public void UnloadAll()
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            Unload(loaded[i]);
        }
    }

    private void Unload(Scene scene)
    {
        for (int i = scene.roots.Count - 1; i >= 0; i--)
        {
            runtime.DestroyNow(scene.roots[i]);
        }

        scene.roots.Clear();
        scene.isLoaded = false;
        loaded.Remove(scene);
        if (activeScene == scene)
        {
            activeScene = loaded.Count > 0 ? loaded[0] : null;
        }
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.transform.parent is not null)
        {
            Log.Warning("Only a root object survives scene loads; '" + go.GetPath() + "' is moved to the root.");
            go.transform.SetParent(null, true);
        }

        persistent ??= new Scene(PersistentName, nextHandle++) { isLoaded = true };
        go.sceneValue?.RemoveRoot(go);
        go.SetSceneRecursive(persistent, false);
        persistent.AddRoot(go);
    }

    internal void CollectComponents<T>(List<T> result, bool includeInactive)
        where T : class
    {
        for (int i = 0; i < loaded.Count; i++)
        {
            Collect(loaded[i], result, includeInactive);
        }

        if (persistent is not null)
        {
            Collect(persistent, result, includeInactive);
        }
    }

    /// <summary>The first component that <see cref="CollectComponents"/> would give, found without walking past it.</summary>
    internal T? FindComponent<T>(bool includeInactive)
        where T : class
    {
        for (int i = 0; i < loaded.Count; i++)
        {
            if (Find<T>(loaded[i], includeInactive) is { } found)
            {
                return found;
            }
        }

        return persistent is null ? null : Find<T>(persistent, includeInactive);
    }

    /// <summary>The first root object kept across scene loads that carries a T, looked for on the roots alone.</summary>
    internal T? FindPersistentRoot<T>()
        where T : class
    {
        if (persistent is null)
        {
            return null;
        }

        for (int i = 0; i < persistent.roots.Count; i++)
        {
            if (persistent.roots[i].GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static T? Find<T>(Scene scene, bool includeInactive)
        where T : class
    {
        for (int i = 0; i < scene.roots.Count; i++)
        {
            if (scene.roots[i].GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void Collect<T>(Scene scene, List<T> result, bool includeInactive)
        where T : class
    {
        for (int i = 0; i < scene.roots.Count; i++)
        {
            scene.roots[i].GetComponentsInChildren(includeInactive, result);
        }
    }

    internal void DestroyEverything()
    {
        pending.Clear();
        UnloadAll();
        if (persistent is not null)
        {
            Unload(persistent);
            persistent = null;
        }
    }

    private readonly record struct PendingOperation(AsyncOperation op, string name, LoadSceneMode mode, bool isUnload);
}
