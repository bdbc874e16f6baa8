namespace Korvel.Engine.Physics;

/// <summary>Which of the 32 layers meet: a symmetric 32 by 32 bit matrix, every pair meeting at first.</summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;

    // Bit b of row a is set when layers a and b meet.
    private readonly uint[] rows = new uint[LayerCount];

    public LayerMatrix() => Reset();

    public void Reset()
    {
        for (int i = 0; i < LayerCount; i++)
        {
            rows[i] = uint.MaxValue;
        }
    }

    public bool Collides(int a, int b) => (rows[a] & (1u << b)) != 0;

    /// <summary>The layers that layer a meets, as bits; no range check.</summary>
    public uint Row(int a) => rows[a];

    public void SetIgnore(int a, int b, bool ignore)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (ignore)
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
        else
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
    }

    public bool GetIgnore(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return !Collides(a, b);
    }

    /// <summary>Whether the matrix is the one copied into <paramref name="copy"/>: the broadphase gathers its pairs again only when it is not.</summary>
    public bool Matches(ReadOnlySpan<uint> copy) => copy.SequenceEqual(rows);

    public void CopyTo(Span<uint> copy) => rows.CopyTo(copy);

    /// <summary>The mask of layers that layer a meets.</summary>
    public int MaskOf(int layer)
    {
        Check(layer, nameof(layer));
        return unchecked((int)rows[layer]);
    }

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 to 31.");
        }
    }
}
