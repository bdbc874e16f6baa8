/*
 * Parallel arrays hold an implicit binary tree with the smallest key at index 0; Push and Pop
 * shift entries along one branch, and slots from count on are stale.
 */
namespace Korvel.Engine.Navigation;

/// <summary>A binary min-heap of (key, node) pairs, reused across searches.</summary>
internal sealed class NavHeap
{
    private float[] keys = new float[64];
    private int[] values = new int[64];
    private int count;

    public int Count => count;

    public void Clear() => count = 0;

    public void Push(float key, int value)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref values, count * 2);
        }

        int i = count++;
        while (i > 0)
        {
            // Parent slot: 5 and 6 both give 2. The climb stops at a smaller or equal key.
            int up = (i - 1) >> 1;
            if (keys[up] <= key)
            {
                break;
            }

            keys[i] = keys[up];
            values[i] = values[up];
            i = up;
        }

        keys[i] = key;
        values[i] = value;
    }

    /// <summary>
    /// Needs Count above zero, as the root is read before count is looked at.
    /// </summary>
    public void Pop(out float key, out int value)
    {
        key = keys[0];
        value = values[0];
        count--;
        if (count == 0)
        {
            return;
        }

        // The last entry sinks from the root to fill the gap, which keeps the used slots
        // contiguous.
        float lastKey = keys[count];
        int lastValue = values[count];
        int i = 0;
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= count)
            {
                break;
            }

            // The smaller child moves up, so it cannot exceed its sibling; the bound check keeps
            // stale slots out.
            if (child + 1 < count && keys[child + 1] < keys[child])
            {
                child++;
            }

            if (keys[child] >= lastKey)
            {
                break;
            }

            keys[i] = keys[child];
            values[i] = values[child];
            i = child;
        }

        keys[i] = lastKey;
        values[i] = lastValue;
    }
}
