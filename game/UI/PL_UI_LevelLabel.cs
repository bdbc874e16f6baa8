using System.Globalization;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Pelmora;

/// <summary>Shows the level being played as "Level 7".</summary>
public class PL_UI_LevelLabel : Behaviour
{
    /// <summary>The main controller (set by the scene).</summary>
    public PL_MainController mc = null!;

    /// <summary>The text.</summary>
    public UIRichLabel label = null!;

    private int shown = -1;

    // The last text made, shared by the labels of the start window and of the match, so the match's own
    // label, switched on when the match begins, finds it made.
    private static LevelText last = new(-1, "");

    /// <summary>The text for a level number.</summary>
    public static string Text(int level)
    {
        LevelText known = last;
        if (known.level != level)
        {
            known = new LevelText(level, "Level " + level.ToString(CultureInfo.InvariantCulture));
            last = known;
        }

        return known.text;
    }

    private sealed record LevelText(int level, string text);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!mc.Exists() || !mc.levelsController.Exists())
        {
            return;
        }

        int level = mc.levelsController.currentLevel;
        if (level != shown)
        {
            shown = level;
            label.text = Text(level);
        }
    }
}
