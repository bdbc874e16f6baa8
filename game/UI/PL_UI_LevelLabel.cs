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

    /// <summary>The text for a level number.</summary>
    public static string Text(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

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
