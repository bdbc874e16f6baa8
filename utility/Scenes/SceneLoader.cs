using System.Collections;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Scenes;

namespace Korvel.Utility;

/// <summary>
/// Loads and unloads scenes by name, one request at a time: a request made while another runs is dropped
/// without a report. Reached through static calls; the component that runs the work is found in the loaded
/// scenes or created on an object "SceneLoader" that survives scene loads.
/// </summary>
/// <remarks>
/// The "static" state (the instance and the two flags) is kept per runtime, in an engine system of the
/// current runtime, so runtimes that follow each other or run on other threads never see each other's
/// requests. Every static member reads the current runtime's state.
/// </remarks>
public class SceneLoader : Behaviour
{
    /// <summary>True while a request unloads its scene; false without a current runtime.</summary>
    public static bool isUnLoading => CurrentState?.isUnLoading ?? false;

    /// <summary>True while a request loads its scene; false without a current runtime.</summary>
    public static bool isLoading => CurrentState?.isLoading ?? false;

    /// <summary>True while a request runs (unloading or loading).</summary>
    public static bool isLoading_Or_UnLoading => isLoading || isUnLoading;

    /// <summary>The same as <see cref="isLoading_Or_UnLoading"/>.</summary>
    public static bool isAnyAction => isLoading || isUnLoading;

    private static SceneLoader instance
    {
        get
        {
            State state = RequireState();
            if (state.__instance.Exists())
            {
                return state.__instance;
            }

            state.__instance = FindObjectOfType<SceneLoader>();
            if (state.__instance is null)
            {
                var go = new GameObject("SceneLoader");
                state.__instance = go.AddComponent<SceneLoader>();
                DontDestroyOnLoad(go);
            }

            return state.__instance;
        }
    }

    private static State? CurrentState => Runtime.Current?.GetSystem<State>();

    /// <summary>A request that only unloads the first loaded scene of that name.</summary>
    public static void UnLoadScene(string unLoadScene) => LoadScene(unLoadScene, "", false);

    /// <summary>A request that only loads: added to the loaded scenes when <paramref name="isAdditive"/>, else replacing them.</summary>
    public static void LoadScene(string loadScene, bool isAdditive) => LoadScene("", loadScene, isAdditive);

    /// <summary>
    /// A request that unloads <paramref name="unLoadScene"/> and then loads <paramref name="loadScene"/> (either
    /// may be empty, both may name the same scene). The flags rise within this call, so a second request in
    /// the same frame is already dropped.
    /// </summary>
    public static void LoadScene(string unLoadScene, string loadScene, bool isAdditive)
    {
        SceneLoader loader = instance;
        if (isLoading_Or_UnLoading)
        {
            return;
        }

        loader.StartCoroutine(loader.UnloadAndLoad_Cor(unLoadScene, loadScene, isAdditive));
    }

    /// <summary>
    /// The timed sequence of one request: the unload (if named), waited to its end, then the load (if named),
    /// each raising its flag while it runs. Its flag stays up if the loader is destroyed meanwhile.
    /// </summary>
    protected virtual IEnumerator UnloadAndLoad_Cor(string unLoadScene, string loadScene, bool isAdditive)
    {
        // The runtime is taken now: the flags belong to the runtime that started the request.
        Runtime rt = Runtime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        State state = rt.GetSystem<State>();
        if (!string.IsNullOrEmpty(unLoadScene))
        {
            state.isUnLoading = true;
            yield return rt.Scenes.UnloadSceneAsync(unLoadScene);
            state.isUnLoading = false;
        }

        if (!string.IsNullOrEmpty(loadScene))
        {
            state.isLoading = true;
            yield return rt.Scenes.LoadSceneAsync(loadScene, isAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
            state.isLoading = false;
        }
    }

    private static State RequireState() => CurrentState ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>The loader's per-runtime state; an engine system only so that the runtime owns it.</summary>
    internal sealed class State : IEngineSystem
    {
        internal SceneLoader? __instance;
        internal bool isUnLoading;
        internal bool isLoading;
    }
}
