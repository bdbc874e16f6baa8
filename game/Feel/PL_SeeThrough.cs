using System.Numerics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.GameTemplate;
using Korvel.Pelmora.Content;

namespace Korvel.Pelmora;

/// <summary>
/// Fades the walls and obstacles that stand between the camera and the player's crowd to see-through, and
/// back once the view is clear. Each solid is tested as its box in its own frame against the line of
/// sight; their materials are the renderers' own, so only the alpha of the ones in the way changes.
/// </summary>
public sealed class PL_SeeThrough : Behaviour
{
    /// <summary>Alpha of a solid in the way.</summary>
    public float fadedAlpha = 0.3f;

    /// <summary>Alpha change per real second.</summary>
    public float fadeSpeed = 4f;

    private readonly List<Solid> solids = new();
    private Action<GameStateEnum, List<object>?>? onState;

    /// <summary>The main controller; set when the scene is built.</summary>
    public PL_MainController mc = null!;

    /// <summary>Solids being faded now.</summary>
    public int FadedCount { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        onState = StateChanged;
        mc.gameState.OnGameStateChanged.Subscribe(onState);
    }

    private void StateChanged(GameStateEnum state, List<object>? parameters)
    {
        if (state == GameStateEnum.Start)
        {
            CollectSolids();
        }
    }

    /// <summary>Finds the walls and obstacles of the level (box and cylinder renderers on the walls layer); done when the match is about to start.</summary>
    public void CollectSolids()
    {
        // Faded ones first get their own alpha back, so it is what is kept.
        for (int i = 0; i < solids.Count; i++)
        {
            if (solids[i].renderer.Exists())
            {
                Material m = solids[i].renderer.material;
                m.color = m.color.WithAlpha(solids[i].alpha);
            }
        }

        solids.Clear();
        List<MeshRenderer> found = FindObjectsOfType<MeshRenderer>();
        for (int i = 0; i < found.Count; i++)
        {
            MeshRenderer r = found[i];
            if (r.gameObject.layer == Layers.Walls && r.mesh is { kind: MeshKind.Box or MeshKind.Cylinder } mesh)
            {
                Matrix4x4.Invert(r.transform.localToWorldMatrix, out Matrix4x4 toLocal);
                // The unit cylinder is two units tall; the box one.
                float halfHeight = mesh.kind == MeshKind.Cylinder ? 1f : 0.5f;
                solids.Add(new Solid(r, toLocal, halfHeight, r.material.color.a));
            }
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        PL_Group player = mc.groupsController.playerGroup;
        if (solids.Count == 0 || !mc.camera.Exists())
        {
            return;
        }

        Vector3 eye = mc.camera.transform.position;
        Vector3 target = player.isHavePersons ? player.visualCenter + new Vector3(0f, 0.6f, 0f) : eye;
        float step = fadeSpeed * Korvel.Engine.Time.unscaledDeltaTime;
        int faded = 0;
        for (int i = 0; i < solids.Count; i++)
        {
            Solid s = solids[i];
            if (!s.renderer.Exists())
            {
                continue;
            }

            bool inTheWay = Crosses(Vector3.Transform(eye, s.toLocal), Vector3.Transform(target, s.toLocal), s.halfHeight);
            float goal = inTheWay ? MathF.Min(fadedAlpha, s.alpha) : s.alpha;
            Material m = s.renderer.material;
            float a = m.color.a;
            if (a != goal)
            {
                a = a < goal ? MathF.Min(goal, a + step) : MathF.Max(goal, a - step);
                m.color = m.color.WithAlpha(a);
            }

            if (a < s.alpha)
            {
                faded++;
            }
        }

        FadedCount = faded;
    }

    // Slab test of the segment a-b against the box [-0.5, 0.5] x [-h, h] x [-0.5, 0.5].
    private static bool Crosses(Vector3 a, Vector3 b, float h)
    {
        float t0 = 0f, t1 = 1f;
        Vector3 d = b - a;
        return Slab(a.X, d.X, 0.5f, ref t0, ref t1) && Slab(a.Y, d.Y, h, ref t0, ref t1) && Slab(a.Z, d.Z, 0.5f, ref t0, ref t1);
    }

    private static bool Slab(float start, float delta, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-7f)
        {
            return start >= -half && start <= half;
        }

        float u = (-half - start) / delta;
        float v = (half - start) / delta;
        if (u > v)
        {
            (u, v) = (v, u);
        }

        t0 = MathF.Max(t0, u);
        t1 = MathF.Min(t1, v);
        return t0 <= t1;
    }

    private readonly record struct Solid(MeshRenderer renderer, Matrix4x4 toLocal, float halfHeight, float alpha);
}
