using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Particles;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// The scene's particle systems. The engine lists its renderers but not its particle systems, so they
/// are looked up in the scene: again when a scene loads, or when the simulation runs one we do not know
/// (a pool grew), never on a frame where nothing changed.
/// </summary>
internal sealed class ParticleCatalog
{
    private List<ParticleSystem> systems = new();
    private int runningAtLastLookup = -1;

    public IReadOnlyList<ParticleSystem> Systems => systems;

    public void Refresh(Runtime runtime, bool sceneChanged)
    {
        ParticleSimulationSystem? simulation = runtime.FindSystem<ParticleSimulationSystem>();
        int running = simulation?.count ?? 0;
        // A system the lookup cannot find (outside every scene) must not make every frame look again.
        if (!sceneChanged && (running == runningAtLastLookup || KnownRunning() >= running))
        {
            return;
        }

        systems = EngineObject.FindObjectsOfType<ParticleSystem>(includeInactive: true);
        runningAtLastLookup = running;
    }

    private int KnownRunning()
    {
        int n = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].isActiveAndEnabled)
            {
                n++;
            }
        }

        return n;
    }
}
