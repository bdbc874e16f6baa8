/*
 * Drives the static scene loader through real frames and checks its flags, the scenes left loaded
 * and the loader object behind it. Three small scenes are registered under names, and each build
 * raises a shared counter that becomes part of the content's name, which tells a fresh copy from
 * an old one. A request only raises flags at first; the scenes change as frames are advanced, so
 * the frame counts in these tests are part of what is checked.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Utility.Tests.Scenes;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly Runtime rt = NewRuntime();
    /// <summary>
    /// Counts scene builds in registration order of loading, across both runtimes when a test uses
    /// two.
    /// </summary>
    private int builds;

    public SceneLoaderTests() => Register(rt);

    public void Dispose() => rt.Dispose();

    private static Runtime NewRuntime() => new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    private void Register(Runtime runtime)
    {
        foreach (string name in new[] { "A", "B", "Pelmora" })
        {
            runtime.Scenes.Register(name, scene =>
            {
                builds++;
                _ = new GameObject(name + " content " + builds);
            });
        }
    }

    private static List<string> Names() => EngineObject.FindObjectsOfType<Transform>().Select(t => t.name).ToList();

    [Fact]
    public void The_second_request_of_a_frame_is_dropped()
    {
        SceneLoader.LoadScene("A", false);
        // Dropped because the request for A is still running; it is not queued, so B stays absent
        // even after three frames.
        SceneLoader.LoadScene("B", true);
        rt.AdvanceFrames(3);

        Assert.Equal(1, builds);
        Assert.NotNull(rt.Scenes.GetSceneByName("A"));
        Assert.Null(rt.Scenes.GetSceneByName("B"));
        Assert.False(SceneLoader.isAnyAction);
    }

    [Fact]
    public void The_flags_follow_the_unload_and_then_the_load()
    {
        rt.Scenes.LoadScene("Pelmora");
        var seen = new List<(bool unloading, bool loading, bool any)>();
        void Record() => seen.Add((SceneLoader.isUnLoading, SceneLoader.isLoading, SceneLoader.isAnyAction));

        SceneLoader.LoadScene("Pelmora", "B", true);
        Record();
        rt.AdvanceFrames(1);
        Record();
        rt.AdvanceFrames(1);
        Record();

        // The unload takes the first frame and the load the second. The two flags are not raised
        // together, while isAnyAction stays true across the handover.
        Assert.Equal([(true, false, true), (false, true, true), (false, false, false)], seen);
        Assert.Null(rt.Scenes.GetSceneByName("Pelmora"));
        Assert.NotNull(rt.Scenes.GetSceneByName("B"));
    }

    [Fact]
    public void A_request_without_names_ends_at_once_and_leaves_the_loader_free()
    {
        SceneLoader.LoadScene("", "", false);
        Assert.False(SceneLoader.isAnyAction);

        SceneLoader.LoadScene("A", true);
        Assert.True(SceneLoader.isLoading);
    }

    [Fact]
    public void Unloading_and_loading_the_same_scene_gives_a_fresh_copy_and_the_loader_survives()
    {
        rt.Scenes.LoadScene("Pelmora");
        // Taken before the first request, while the scene's content is the only transform;
        // afterwards the search could also meet the loader's own object.
        GameObject old = EngineObject.FindObjectOfType<Transform>()!.gameObject;

        SceneLoader.LoadScene("Pelmora", "Pelmora", true);
        rt.AdvanceFrames(3);

        Assert.False(old.Exists());
        Assert.Equal(1, rt.Scenes.sceneCount);
        // The direct load was build 1, so the number 2 proves that the scene was built again.
        Assert.Equal(["Pelmora content 2", "SceneLoader"], Names());

        // A replacing load keeps the created loader, and later requests reuse it.
        SceneLoader.LoadScene("A", false);
        rt.AdvanceFrames(2);
        SceneLoader.UnLoadScene("A");
        rt.AdvanceFrames(2);
        Assert.Equal(["SceneLoader"], Names());
        Assert.Single(EngineObject.FindObjectsOfType<SceneLoader>());
    }

    [Fact]
    public void A_loader_already_in_the_scene_is_used()
    {
        var own = new GameObject("own").AddComponent<SceneLoader>();
        SceneLoader.LoadScene("A", true);
        rt.AdvanceFrames(2);

        Assert.Single(EngineObject.FindObjectsOfType<SceneLoader>());
        Assert.Same(own, EngineObject.FindObjectOfType<SceneLoader>());
        Assert.NotNull(rt.Scenes.GetSceneByName("A"));
    }

    [Fact]
    public void A_loader_destroyed_mid_request_blocks_only_its_own_runtime()
    {
        var own = new GameObject("own").AddComponent<SceneLoader>();
        SceneLoader.LoadScene("A", true);
        // Gone before the load completes, so nothing lowers the flag.
        EngineObject.DestroyImmediate(own.gameObject);
        rt.AdvanceFrames(3);
        Assert.True(SceneLoader.isLoading);
        SceneLoader.LoadScene("B", true);
        rt.AdvanceFrames(3);
        Assert.Null(rt.Scenes.GetSceneByName("B"));

        using Runtime next = NewRuntime();
        Register(next);
        Assert.False(SceneLoader.isAnyAction);
        SceneLoader.LoadScene("B", true);
        next.AdvanceFrames(2);
        Assert.NotNull(next.Scenes.GetSceneByName("B"));
        Assert.False(SceneLoader.isAnyAction);
    }

    [Fact]
    public void LoadSceneOnStart_asks_for_its_scene_before_its_first_frame()
    {
        rt.Scenes.Register("Boot", _ =>
        {
            var starter = new GameObject("starter").AddComponent<LoadSceneOnStart>();
            starter.levelName = "A";
            starter.isAdditive = true;
        });
        rt.Scenes.LoadScene("Boot");

        // The first frame starts the component, which only issues the request; the scene itself
        // arrives in the second.
        rt.AdvanceFrames(1);
        Assert.True(SceneLoader.isLoading);
        rt.AdvanceFrames(1);

        Assert.NotNull(rt.Scenes.GetSceneByName("Boot"));
        Assert.NotNull(rt.Scenes.GetSceneByName("A"));
        Assert.False(SceneLoader.isAnyAction);
    }
}
