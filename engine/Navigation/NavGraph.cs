using System.Diagnostics;

namespace Korvel.Engine.Navigation;

/// <summary>
/// The reduced visibility graph of a <see cref="NavObstacleSet"/>: one node just outside each
/// polygon corner that is free, and an edge between two nodes when the line joining them is clear
/// and touches both polygons only tangentially (the only lines a shortest path can use). A* over
/// it gives the taut shortest path directly, so no separate string pulling pass is needed.
/// </summary>
internal sealed class NavGraph
{
    private Vec2[] nodePosition = new Vec2[64];
    private Vec2[] nodePrev = new Vec2[64];
    private Vec2[] nodeNext = new Vec2[64];
    private int nodeCount;

    private int[] edgeStart = new int[65];
    private int[] edgeTarget = new int[256];
    private float[] edgeCost = new float[256];
    private int[] pairA = new int[128];
    private int[] pairB = new int[128];

    private float[] cost = new float[64];
    private int[] parent = new int[64];
    private int[] seen = new int[64];
    private int[] closed = new int[64];
    private int searchStamp;
    private readonly NavHeap open = new();

    public int NodeCount => nodeCount;

    /// <summary>Rebuilds nodes and edges from the obstacle set; allocates only while growing.</summary>
    public void Build(NavObstacleSet set)
    {
        nodeCount = 0;
        for (int p = 0; p < set.PolygonCount; p++)
        {
            int n = set.VertexCount(p);
            for (int v = 0; v < n; v++)
            {
                Vec2 at = set.NodeVertex(p, v);
                if (!set.InArea(at, -NavObstacleSet.PushMargin) || set.FindContaining(at, p) >= 0)
                {
                    continue;
                }

                EnsureNodes(nodeCount + 1);
                nodePosition[nodeCount] = at;
                nodePrev[nodeCount] = Vec2.Normalize(set.NodeVertex(p, v - 1) - at);
                nodeNext[nodeCount] = Vec2.Normalize(set.NodeVertex(p, v + 1) - at);
                nodeCount++;
            }
        }

        int pairs = 0;
        for (int i = 0; i < nodeCount; i++)
        {
            Vec2 a = nodePosition[i];
            for (int j = i + 1; j < nodeCount; j++)
            {
                Vec2 d = nodePosition[j] - a;
                if (!Tangent(i, d) || !Tangent(j, d) || !set.SegmentClear(a, nodePosition[j]))
                {
                    continue;
                }

                if (pairs == pairA.Length)
                {
                    Array.Resize(ref pairA, pairs * 2);
                    Array.Resize(ref pairB, pairs * 2);
                }

                pairA[pairs] = i;
                pairB[pairs] = j;
                pairs++;
            }
        }

        if (edgeStart.Length < nodeCount + 1)
        {
            edgeStart = new int[Math.Max(nodeCount + 1, edgeStart.Length * 2)];
        }

        if (edgeTarget.Length < pairs * 2)
        {
            edgeTarget = new int[Math.Max(pairs * 2, edgeTarget.Length * 2)];
            edgeCost = new float[edgeTarget.Length];
        }

        Array.Clear(edgeStart, 0, nodeCount + 1);
        for (int k = 0; k < pairs; k++)
        {
            edgeStart[pairA[k] + 1]++;
            edgeStart[pairB[k] + 1]++;
        }

        for (int i = 0; i < nodeCount; i++)
        {
            edgeStart[i + 1] += edgeStart[i];
        }

        // Fill pass: edgeStart[i] walks forward and is restored from its neighbour afterwards.
        for (int k = 0; k < pairs; k++)
        {
            int a = pairA[k], b = pairB[k];
            float length = Vec2.Distance(nodePosition[a], nodePosition[b]);
            int ia = edgeStart[a]++;
            edgeTarget[ia] = b;
            edgeCost[ia] = length;
            int ib = edgeStart[b]++;
            edgeTarget[ib] = a;
            edgeCost[ib] = length;
        }

        for (int i = nodeCount; i > 0; i--)
        {
            edgeStart[i] = edgeStart[i - 1];
        }

        edgeStart[0] = 0;
    }

    /// <summary>
    /// Shortest path from <paramref name="start"/> to <paramref name="goal"/> (both free points whose
    /// straight line is blocked). Writes the corners, start and end included, into
    /// <paramref name="corners"/>; returns false and a path to the explored corner nearest the goal
    /// when the goal cannot be reached.
    /// </summary>
    public bool FindPath(NavObstacleSet set, Vec2 start, Vec2 goal, List<Vec2> corners)
    {
        corners.Clear();
        NextStamp();
        open.Clear();

        // Every node starts as if the start saw it; the line is checked only when the node comes
        // up (lazy A*), so a query tests a few start lines instead of one per node. Start and goal
        // are not tangent-filtered: they may lie between a polygon and its corner nodes (an agent
        // pressed against a wall), where that test would refuse the nearest corner.
        for (int v = 0; v < nodeCount; v++)
        {
            Vec2 p = nodePosition[v];
            float g = Vec2.Distance(start, p);
            seen[v] = searchStamp;
            cost[v] = g;
            parent[v] = -1;
            open.Push(g + Vec2.Distance(p, goal), v);
        }

        float bestGoal = float.MaxValue;
        int goalParent = -2;
        int nearest = -1;
        float nearestDistance = Vec2.DistanceSquared(start, goal);
        while (open.Count > 0)
        {
            open.Pop(out float f, out int v);
            if (closed[v] == searchStamp)
            {
                continue;
            }

            if (f >= bestGoal)
            {
                break;
            }

            Vec2 p = nodePosition[v];
            if (parent[v] == -1 && !set.SegmentClear(start, p))
            {
                ReachFromClosedNeighbour(v, goal);
                continue;
            }

            closed[v] = searchStamp;
            float g = cost[v];
            float toGoal = Vec2.Distance(p, goal);
            if (toGoal * toGoal < nearestDistance)
            {
                nearestDistance = toGoal * toGoal;
                nearest = v;
            }

            if (g + toGoal < bestGoal && set.SegmentClear(p, goal))
            {
                bestGoal = g + toGoal;
                goalParent = v;
            }

            int end = edgeStart[v + 1];
            for (int e = edgeStart[v]; e < end; e++)
            {
                int w = edgeTarget[e];
                if (closed[w] == searchStamp)
                {
                    continue;
                }

                float ng = g + edgeCost[e];
                if (seen[w] != searchStamp || ng < cost[w])
                {
                    seen[w] = searchStamp;
                    cost[w] = ng;
                    parent[w] = v;
                    open.Push(ng + Vec2.Distance(nodePosition[w], goal), w);
                }
            }
        }

        bool reached = goalParent != -2;
        int last = reached ? goalParent : nearest;
        corners.Add(start);
        int first = corners.Count;
        for (int v = last; v >= 0; v = parent[v])
        {
            corners.Add(nodePosition[v]);
        }

        corners.Reverse(first, corners.Count - first);
        if (reached)
        {
            corners.Add(goal);
        }

        return reached;
    }

    /// <summary>
    /// A node the start does not see after all: take the best way in through a node already
    /// expanded, or leave it unseen for later expansions to reach.
    /// </summary>
    private void ReachFromClosedNeighbour(int v, Vec2 goal)
    {
        float best = float.MaxValue;
        int via = -2;
        int end = edgeStart[v + 1];
        for (int e = edgeStart[v]; e < end; e++)
        {
            int w = edgeTarget[e];
            if (closed[w] == searchStamp && cost[w] + edgeCost[e] < best)
            {
                best = cost[w] + edgeCost[e];
                via = w;
            }
        }

        if (via == -2)
        {
            seen[v] = 0;
            return;
        }

        cost[v] = best;
        parent[v] = via;
        open.Push(best + Vec2.Distance(nodePosition[v], goal), v);
    }

    /// <summary>A line through node <paramref name="node"/> along <paramref name="d"/> leaves its polygon on one side.</summary>
    private bool Tangent(int node, Vec2 d)
    {
        float c1 = NavGeometry.Cross(d, nodePrev[node]);
        float c2 = NavGeometry.Cross(d, nodeNext[node]);
        float tolerance = 1e-5f * (MathF.Abs(d.X) + MathF.Abs(d.Y));
        return !((c1 > tolerance && c2 < -tolerance) || (c1 < -tolerance && c2 > tolerance));
    }

    private void NextStamp()
    {
        searchStamp++;
        if (searchStamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            searchStamp = 1;
        }
    }

    private void EnsureNodes(int needed)
    {
        if (needed <= nodePosition.Length)
        {
            return;
        }

        int size = Math.Max(needed, nodePosition.Length * 2);
        Array.Resize(ref nodePosition, size);
        Array.Resize(ref nodePrev, size);
        Array.Resize(ref nodeNext, size);
        Array.Resize(ref cost, size);
        Array.Resize(ref parent, size);
        Array.Resize(ref seen, size);
        Array.Resize(ref closed, size);
        Debug.Assert(seen.Length == nodePosition.Length);
    }
}
