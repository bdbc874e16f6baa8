using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>
/// A soft, slowly breathing rim round an item the player's crowd is big enough to carry, while it lies on
/// the ground; none otherwise. It only reads the match.
/// </summary>
public sealed class PL_ItemHighlight : Behaviour
{
    /// <summary>The colour of the rim.</summary>
    public static readonly ColorRGBA Glow = new(1f, 0.93f, 0.45f, 1f);

    private readonly List<Renderer> renderers = new();
    private PL_MainController? mc;
    private bool shown;

    /// <summary>The item lit.</summary>
    public PL_TossedItem item = null!;

    /// <summary>True while the rim shows.</summary>
    public bool isShown => shown;

    /// <inheritdoc />
    protected override void Start()
    {
        mc = FindObjectOfType<PL_MainController>();
        GetComponentsInChildren(false, renderers);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (mc is null || !mc.groupsController.Exists())
        {
            return;
        }

        GameStateEnum state = mc.gameState.state;
        bool show = item.state == PL_TossedItem_State.StayOnGround
            && state is GameStateEnum.Start or GameStateEnum.Game
            && mc.groupsController.playerGroup.persons.Count >= item.weight;
        if (!show && !shown)
        {
            return;
        }

        shown = show;
        float breath = show ? 0.55f + (0.3f * MathF.Sin(Time.unscaledTime * 4f)) : 0f;
        ColorRGBA rim = Glow.WithAlpha(breath);
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].outline = rim;
        }
    }
}
