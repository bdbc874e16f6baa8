using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Utility;

/// <summary>A timer display that writes into a rich label.</summary>
public class TimerUI_RichLabel : TimerUI
{
    /// <summary>The label written; nothing is written without it.</summary>
    public UIRichLabel? timerLabel;

    /// <summary>Writes the text only when the label exists and shows something else.</summary>
    protected override void SetText(string text)
    {
        if (timerLabel.Exists() && timerLabel.text != text)
        {
            timerLabel.text = text;
        }
    }
}
