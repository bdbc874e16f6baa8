using Korvel.Engine;

namespace Korvel.Desktop.Platform;

/// <summary>Notices when the runtime's set of loaded scenes changes, so caches bound to one scene can be dropped.</summary>
internal sealed class SceneWatch
{
    private long signature = long.MinValue;

    /// <summary>True on the first call and whenever a scene was loaded or unloaded since the last call.</summary>
    public bool Changed(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        long s = runtime.Scenes.sceneCount;
        for (int i = 0; i < runtime.Scenes.sceneCount; i++)
        {
            s = s * 1_000_003 + runtime.Scenes.GetSceneAt(i).handle;
        }

        if (s == signature)
        {
            return false;
        }

        signature = s;
        return true;
    }
}
