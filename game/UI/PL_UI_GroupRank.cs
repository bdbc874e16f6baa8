using System.Globalization;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Tweening;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>One row of the rank board: place, name and size of a crowd.</summary>
public class PL_UI_GroupRank : Behaviour, ILabelTextWriter
{
    /// <summary>A row closer than this to its place is not moved.</summary>
    public static readonly float minDistanceToMove = 0.1f;

    private PL_MainController mc = null!;

    /// <summary>The crowd shown.</summary>
    [NotCopied]
    public PL_Group group = null!;

    /// <summary>Background of a bot crowd's row.</summary>
    public ColorRGBA color_bot = new(0.1f, 0.1f, 0.15f, 0.6f);

    /// <summary>Background of the player's row.</summary>
    public ColorRGBA color_player = new(0.95f, 0.75f, 0.2f, 0.85f);

    /// <summary>The row's background.</summary>
    public UIImage imageBG = null!;

    /// <summary>The row's place, 0-based.</summary>
    public VariableInt rank = new();

    private Tween? tweenMove;
    private Vec3 tweenTarget;

    private long laterKey = -1;

    /// <summary>The row's text.</summary>
    public UIRichLabel fullTextUI = null!;

    /// <summary>Links the row to a crowd.</summary>
    public void Init(MainController mainController, PL_Group group)
    {
        mc = (PL_MainController)mainController;
        this.group = group;
        imageBG.color = group.isPlayer ? color_player : color_bot;

        // Made now and restarted at every move, so the board allocates nothing in the match.
        tweenMove = transform.DOLocalMove(transform.localPosition, 0f);
        tweenMove.Kill();
        if (group.isPlayer)
        {
            List<UIGraphic> graphics = GetComponentsInChildren<UIGraphic>(false);
            for (int i = 0; i < graphics.Count; i++)
            {
                graphics[i].maskable = false;
            }
        }
    }

    /// <summary>Glides the row to a vertical place unless it is already within 0.1 of it.</summary>
    public void TryRepostion(float newPosY)
    {
        var target = new Vec3(0f, newPosY, 0f);
        bool moving = tweenMove is not null && tweenMove.IsPlaying();
        if (moving && tweenTarget == target)
        {
            // Already gliding there: a new tween would only restart the glide.
            return;
        }

        if (moving)
        {
            tweenMove!.Kill();
        }

        if (Vec3.Distance(transform.localPosition, target) >= minDistanceToMove)
        {
            tweenTarget = target;
            tweenMove = transform.DOLocalMove(target, 0.33f, tweenMove).SetSnapping(false);
        }
    }

    /// <summary>Shows the row while its crowd has persons and writes "#place name (size)".</summary>
    public void UpdateUI()
    {
        gameObject.SetActive(group.isHavePersons);

        // The board updates at every recruit and death, many times between two drawn frames: the
        // text is written when it is drawn, into the label's own buffer, so no string is made.
        long key = TextKey(rank.value + 1, group.persons.Count);
        if (key != laterKey)
        {
            laterKey = key;
            fullTextUI.SetTextLater(this);
        }
    }

    private static long TextKey(int place, int size) => ((long)place << 32) | (uint)size;

    /// <inheritdoc />
    public bool TryWriteText(Span<char> destination, out int written) =>
        destination.TryWrite(CultureInfo.InvariantCulture, $"#{rank.value + 1} {group.groupName} ({group.persons.Count})", out written);
}
