namespace Korvel.Engine.Physics;

/// <summary>
/// Separate worlds: a world of its own for bodies that only fall and tumble against the level (rag
/// dolls), which can step on another thread beside the shared world and still replay exactly, as
/// each world steps on one thread. A separate world shares the layers of the world it was made from
/// and holds copies (echoes) of that world's static bodies, made again whenever those change; its
/// own bodies meet no trigger and report no contact.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> echoes = new();
    private int echoedStatics = -1;

    /// <summary>The world whose statics and layers a separate world takes; null for a shared world.</summary>
    internal PhysicsWorld? Shared { get; }

    internal bool IsSeparate => Shared is not null;

    /// <summary>Counts changes to the static bodies with solid shapes, which separate worlds echo.</summary>
    internal int StaticsVersion { get; private set; }

    internal void StaticsChanged() => StaticsVersion++;

    /// <summary>A world apart from this one, with its layers and, from its first step, its statics.</summary>
    internal PhysicsWorld CreateSeparate()
    {
        if (IsSeparate)
        {
            throw new InvalidOperationException("A separate world is made from a shared one.");
        }

        return new PhysicsWorld(Layers, this, PassiveTriggersInBroadphase);
    }

    /// <summary>
    /// Brings the echoes up to the shared world's static bodies and gravity; nothing when the statics
    /// have not changed since. Called on the stepping thread before the worlds step side by side.
    /// </summary>
    internal void SyncEchoes()
    {
        PhysicsWorld shared = Shared ?? throw new InvalidOperationException("Only a separate world echoes statics.");
        Gravity = shared.Gravity;
        if (echoedStatics == shared.StaticsVersion)
        {
            return;
        }

        echoedStatics = shared.StaticsVersion;
        for (int i = 0; i < echoes.Count; i++)
        {
            RemoveBody(echoes[i]);
        }

        echoes.Clear();
        IReadOnlyList<PhysicsBody> all = shared.Bodies;
        for (int i = 0; i < all.Count; i++)
        {
            PhysicsBody source = all[i];
            if (source.Removed || source.Kind != BodyKind.Static || !source.HasSolidShape)
            {
                continue;
            }

            PhysicsBody echo = AddBody(BodyKind.Static, source.FramePosition, source.FrameRotation);
            echo.IsEcho = true;
            for (int s = 0; s < source.Shapes.Count; s++)
            {
                PhysicsShape shape = source.Shapes[s];
                if (!shape.IsTrigger && !shape.Removed)
                {
                    _ = AddShape(echo, shape.Geometry, false, shape.Layer);
                }
            }

            echoes.Add(echo);
        }

        Commit();
    }
}
