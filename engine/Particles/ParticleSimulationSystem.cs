using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Particles;

/// <summary>
/// Simulates every enabled particle system in the frame's animation step, on game time (a time scale
/// of 0 freezes particles). The walk allocates nothing.
/// </summary>
public sealed class ParticleSimulationSystem : IEngineSystem
{
    private readonly HookList systems = new(static b => ((ParticleSystem)b).systemSlot, static (b, s) => ((ParticleSystem)b).systemSlot = s);
    private readonly Stack<List<ParticleSystem>> scratch = new();
    /// <summary>The system of the current runtime, created on first use.</summary>
    public static ParticleSimulationSystem Current => Runtime.Require().GetSystem<ParticleSimulationSystem>();

    /// <summary>Particle systems enabled on active objects.</summary>
    public int count => systems.Count;

    /// <inheritdoc />
    public void OnAnimation(float deltaTime)
    {
        var step = new Step(deltaTime);
        systems.Walk(ref step);
    }

    internal void Add(ParticleSystem system) => systems.Add(system);

    internal void Remove(ParticleSystem system) => systems.Remove(system);

    internal List<ParticleSystem> RentScratch() => scratch.Count > 0 ? scratch.Pop() : new List<ParticleSystem>(8);

    internal void ReturnScratch(List<ParticleSystem> list)
    {
        list.Clear();
        scratch.Push(list);
    }

    private readonly struct Step(float deltaTime) : IHookVisitor
    {
        public void Visit(Behaviour b)
        {
            try
            {
                ((ParticleSystem)b).Simulate(deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }
}
