namespace Korvel.Engine.Objects;

/// <summary>What a walk of a hook list does to each behaviour; a struct, so the call is direct.</summary>
internal interface IHookVisitor
{
    void Visit(Behaviour b);
}

/// <summary>
/// The behaviours that receive one per-frame hook, in registration order. Removal leaves a hole, so
/// the list never shifts while it is walked; additions made during a walk run from the next walk on.
/// Holes are closed only once they are half the list, so a frame that loses a few behaviours does
/// not move all the others.
/// </summary>
internal sealed class HookList
{
    private readonly Func<Behaviour, int> getSlot;
    private readonly Action<Behaviour, int> setSlot;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private bool walking;

    public HookList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0)
        {
            return;
        }

        if (count == items.Length && holes > 0 && !walking)
        {
            // Room taken by holes is used before the list grows.
            Compact();
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count] = b;
        setSlot(b, count);
        count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        setSlot(b, -1);
        holes++;
        if (!walking)
        {
            CompactIfSparse();
        }
    }

    public void Walk(Action<Behaviour> call)
    {
        var visitor = new DelegateVisitor(call);
        Walk(ref visitor);
    }

    public void Walk<TVisitor>(ref TVisitor visitor)
        where TVisitor : struct, IHookVisitor
    {
        walking = true;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Behaviour? b = items[i];
                if (b is not null)
                {
                    visitor.Visit(b);
                }
            }
        }
        finally
        {
            walking = false;
            CompactIfSparse();
        }
    }

    // Halving the holes each time keeps the walk at most twice the live count, at a bounded cost per removal.
    private void CompactIfSparse()
    {
        if (holes > 32 && holes * 2 > count)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            Behaviour? b = items[r];
            if (b is null)
            {
                continue;
            }

            items[w] = b;
            setSlot(b, w);
            w++;
        }

        for (int i = w; i < count; i++)
        {
            items[i] = null;
        }

        count = w;
        holes = 0;
    }

    private readonly struct DelegateVisitor(Action<Behaviour> call) : IHookVisitor
    {
        public void Visit(Behaviour b) => call(b);
    }
}
