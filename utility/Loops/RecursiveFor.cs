using Korvel.Engine.Diagnostics;

namespace Korvel.Utility;

/// <summary>
/// Runs a number of nested counting loops chosen at run time and calls an action with every combination of
/// indices, the first index varying slowest. <see cref="Stop"/> from inside the action ends every loop.
/// </summary>
public class RecursiveFor
{
    private bool isNeedStop;
    private int[] tempLengths = [];
    private int[] tempIndices = [];
    private Action<int[]>? tempAction;

    /// <summary>True while a <c>For</c> of this object runs; a <c>For</c> started meanwhile returns at once.</summary>
    public bool isActive { get; private set; }

    /// <summary>Runs <paramref name="countFors"/> nested loops, each counting 0..<paramref name="eachLength"/> - 1.</summary>
    public void For(int countFors, int eachLength, Action<int[]>? action)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(countFors);
        var all = new int[countFors];
        Array.Fill(all, eachLength);
        For(countFors, all, action);
    }

    /// <summary>
    /// Runs <paramref name="countFors"/> nested loops, loop k counting 0..lengths[k] - 1, and calls the action
    /// with a new index array each time (the action may keep it). Zero loops call the action once with an empty
    /// array, as code with no loop around it runs once. A count that differs from the array's length logs
    /// "Wrong Array Length" and calls nothing.
    /// </summary>
    public void For(int countFors, int[] lengths, Action<int[]>? action)
    {
        ArgumentNullException.ThrowIfNull(lengths);
        if (countFors != lengths.Length)
        {
            Log.Error("Wrong Array Length");
            return;
        }

        if (isActive)
        {
            return;
        }

        isActive = true;
        isNeedStop = false;
        tempLengths = lengths;
        tempAction = action;
        tempIndices = new int[countFors];
        try
        {
            if (countFors == 0)
            {
                action?.Invoke([]);
            }
            else
            {
                Loop(0);
            }
        }
        finally
        {
            tempAction = null;
            isActive = false;
        }
    }

    /// <summary>Ends the running loops at their next test: the current call of the action finishes first.</summary>
    public void Stop() => isNeedStop = true;

    private void Loop(int p)
    {
        int last = tempLengths.Length - 1;
        for (int i = 0; i < tempLengths[p] && !isNeedStop; i++)
        {
            tempIndices[p] = i;
            if (p == last)
            {
                tempAction?.Invoke((int[])tempIndices.Clone());
            }
            else
            {
                Loop(p + 1);
            }
        }
    }
}
