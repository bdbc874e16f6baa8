using System.Numerics;
using Korvel.Desktop.Drawing.World;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// Two world renderers taking turns: each frame is collected into one of them right after its simulation,
/// on the simulation's thread, while the window's thread draws the frame before from the other. The
/// window's thread then only lays out and draws the interface between two simulated frames.
/// </summary>
internal sealed class WorldTurns : IDisposable
{
    private readonly GameSession session;
    private readonly WorldRenderer[] worlds;
    private WorldRenderer target;
    private Vector2 screen;
    private int turn;

    public WorldTurns(GameSession session, WorldRenderer first)
    {
        ArgumentNullException.ThrowIfNull(first);
        this.session = session;
        worlds = [first, first.Sibling()];
        target = first;
        CollectCurrent = Collect;
    }

    /// <summary>Collects the scene into the renderer of the current turn; made once, to hand to the simulation with each frame.</summary>
    public Action CollectCurrent { get; }

    /// <summary>Moves to the next turn, whose frame goes to the window at <paramref name="screenSize"/> pixels; returns its renderer.</summary>
    public WorldRenderer Next(Vector2 screenSize)
    {
        target = worlds[turn];
        turn ^= 1;
        screen = screenSize;
        return target;
    }

    public void Dispose()
    {
        // The second borrows the first's shaders.
        worlds[1].Dispose();
        worlds[0].Dispose();
    }

    private void Collect()
    {
        ViewSettings view = session.View(screen.X / screen.Y);
        target.CollectFrame(session.Runtime, view, session.CullingMask(), screen);
    }
}
