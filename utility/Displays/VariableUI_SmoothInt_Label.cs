using System.Globalization;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Utility;

/// <summary>Shows prefix, the counting value truncated toward zero, and postfix in a rich label.</summary>
public class VariableUI_SmoothInt_Label : VariableUI_SmoothNumber<int>
{
    /// <summary>The label written; the one on this object is taken when enabled if none is set.</summary>
    public UIRichLabel? tmp;

    private bool __isWritten;
    private int __shownValue;
    private string? __shownPrefix;
    private string? __shownPostfix;
    private UIRichLabel? __shownLabel;
    private int __shownTextVersion;

    /// <summary>When enabled: finds the label if needed, then enables as a smooth number.</summary>
    protected override void OnEnableFunc()
    {
        if (!tmp.Exists())
        {
            tmp = GetComponent<UIRichLabel>();
        }

        base.OnEnableFunc();
    }

    /// <summary>Counts on, then writes "{prefix}{value}{postfix}"; the text is rebuilt only when one of the three (or the label, by someone else) changed.</summary>
    public override void UpdateVariableUI()
    {
        base.UpdateVariableUI();
        if (!tmp.Exists())
        {
            return;
        }

        int shown = (int)smoothVariableValue;
        if (__isWritten && shown.Equals(__shownValue) && ReferenceEquals(prefix, __shownPrefix) && ReferenceEquals(postfix, __shownPostfix) && ReferenceEquals(tmp, __shownLabel) && tmp.textVersion == __shownTextVersion)
        {
            return;
        }

        __isWritten = true;
        __shownValue = shown;
        __shownPrefix = prefix;
        __shownPostfix = postfix;
        __shownLabel = tmp;
        tmp.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", prefix, shown, postfix);
        __shownTextVersion = tmp.textVersion;
    }
}
