/*
 * Checks scene loading and unloading, objects kept across scenes, and the order in which searches
 * by type walk the objects. The constructor registers a scene "S" whose builder makes one numbered
 * object, so the names tell which load made what. Asynchronous operations are only queued by the
 * call and take effect when the test advances a frame.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private int builds;

    /// <summary>
    /// Counting before naming gives "thing1" for the first load and "thing2" for the second.
    /// </summary>
    public SceneTests() => rt.Scenes.Register("S", scene =>
    {
        builds++;
        new GameObject("thing" + builds).tag = scene.name;
    });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Asynchronous_loads_and_unloads_complete_on_a_later_frame()
    {
        rt.Scenes.LoadScene("S");
        var survivor = new GameObject("survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        // Scene objects are walked before kept ones, so the first hit is thing1 and not the
        // survivor.
        GameObject first = EngineObject.FindObjectsOfType<Transform>()[0].gameObject;

        AsyncOperation unload = rt.Scenes.UnloadSceneAsync("S");
        AsyncOperation load = rt.Scenes.LoadSceneAsync("S", LoadSceneMode.Additive);
        Assert.False(unload.isDone);
        Assert.True(first.Exists());

        rt.AdvanceFrames(1);

        Assert.True(unload.isDone && load.isDone);
        Assert.False(first.Exists());
        Assert.True(survivor.Exists());
        Assert.Equal(2, builds);
        // thing2 is newer than the survivor but still comes first, since kept objects are walked
        // after the scene's.
        Assert.Equal(new[] { "thing2", "survivor" }, EngineObject.FindObjectsOfType<Transform>().Select(t => t.name));
    }

    [Fact]
    public void A_kept_root_is_found_on_the_roots_alone_and_the_first_object_of_a_type_comes_in_walking_order()
    {
        rt.Scenes.LoadScene("S");
        var level = new GameObject("level");
        var below = new GameObject("below");
        below.transform.SetParent(level.transform);
        below.AddComponent<Marker>();
        // Added after the child's marker and disabled, yet the search below must find it first: a
        // parent comes before its child whatever the order of creation, and a disabled component
        // still counts.
        level.AddComponent<Marker>().enabled = false;

        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var keptChild = new GameObject("kept child");
        keptChild.transform.SetParent(kept.transform);
        keptChild.AddComponent<Marker>();
        // Only the child of the kept root has a marker so far, and children are not searched.
        Assert.Null(EngineObject.FindPersistentRoot<Marker>());

        Marker root = kept.AddComponent<Marker>();
        Assert.Same(root, EngineObject.FindPersistentRoot<Marker>());
        Assert.Same(EngineObject.FindObjectsOfType<Marker>()[0], EngineObject.FindObjectOfType<Marker>());
        Assert.Same(level.GetComponent<Marker>(), EngineObject.FindObjectOfType<Marker>());

        // This hides the marker on the child too, so the search moves on to the kept root, unless
        // inactive objects are included.
        level.SetActive(false);
        Assert.Same(root, EngineObject.FindObjectOfType<Marker>());
        Assert.Same(level.GetComponent<Marker>(), EngineObject.FindObjectOfType<Marker>(includeInactive: true));
    }

    /// <summary>
    /// An empty type of the test's own, so searches match only the objects made here.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_operation_still_completes()
    {
        AsyncOperation op = rt.Scenes.LoadSceneAsync("Nowhere", LoadSceneMode.Additive);
        rt.AdvanceFrames(1);
        // The operation must complete even though nothing was loaded, or code waiting on it would
        // hang; the failure shows only in the log.
        Assert.True(op.isDone);
        Assert.Contains(rt.LogMemory!.Lines, l => l.message.Contains("Nowhere", StringComparison.Ordinal));
    }
}
