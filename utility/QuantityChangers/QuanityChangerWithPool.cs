using Korvel.Engine;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// A changer that realises an increase by taking objects from a <see cref="Pool"/> and scattering them in a box
/// around the numbered thing. Decreases and no-ops spawn nothing. It neither writes the count nor activates the
/// newcomers: the numbered thing's own code accounts for them.
/// </summary>
public class QuanityChangerWithPool : QuanityChanger
{
    [SerializeField]
    private Vec3 randomRepositionMin;

    [SerializeField]
    private Vec3 randomRepositionMax;

    [SerializeField]
    private Pool? pool;

    /// <summary>Sets the box of random offsets, per axis, around the numbered thing (both bounds included).</summary>
    public void ConfigureReposition(Vec3 randomRepositionMin, Vec3 randomRepositionMax)
    {
        this.randomRepositionMin = randomRepositionMin;
        this.randomRepositionMax = randomRepositionMax;
    }

    /// <summary>Sets the pool that supplies new objects.</summary>
    public virtual void Init(Pool pool) => this.pool = pool;

    /// <summary>
    /// Spawns one object per unit of gain (the new count, at least 1, minus the old), stopping short when the
    /// pool runs dry, and marks the thing as last changed by this changer. No gain, no change at all.
    /// </summary>
    public override void ChangeQuality(INumbered iNumbered)
    {
        ArgumentNullException.ThrowIfNull(iNumbered);
        int gain = unchecked(GetCalculatedValue(iNumbered.count, 1, int.MaxValue) - iNumbered.count);
        if (gain <= 0)
        {
            return;
        }

        iNumbered.lastQuanityChanger = this;
        for (int i = 0; i < gain; i++)
        {
            GameObject? go = Spawn();
            if (go is not null)
            {
                InitNewObject(iNumbered, go);
            }
        }
    }

    /// <summary>A free pool object, marked busy and, when it is numbered itself, as changed by this changer; null when none is free.</summary>
    public virtual GameObject? Spawn()
    {
        IPoolObject? poolObject = pool?.GetFreeObject();
        if (poolObject is null)
        {
            return null;
        }

        if (poolObject is INumbered numbered)
        {
            numbered.lastQuanityChanger = this;
        }

        return (poolObject as Component)?.gameObject;
    }

    /// <summary>Places the object at the base position plus a random offset: X drawn first, then Y, then Z.</summary>
    public virtual void Reposition(GameObject go, Vec3 basePos)
    {
        ArgumentNullException.ThrowIfNull(go);
        float x = GameRandom.Range(randomRepositionMin.X, randomRepositionMax.X);
        float y = GameRandom.Range(randomRepositionMin.Y, randomRepositionMax.Y);
        float z = GameRandom.Range(randomRepositionMin.Z, randomRepositionMax.Z);
        go.transform.position = basePos + new Vec3(x, y, z);
    }

    /// <summary>Places a newcomer around the numbered thing's object (the origin when the thing is not a component).</summary>
    public virtual void InitNewObject(INumbered iNumbered, GameObject go)
    {
        Vec3 basePos = iNumbered is Component c ? c.transform.position : Vec3.Zero;
        Reposition(go, basePos);
    }
}
