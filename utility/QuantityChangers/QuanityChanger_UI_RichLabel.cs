using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;

namespace Korvel.Utility;

/// <summary>Writes the changer's label ("x2") into a 3D text when enabled.</summary>
public class QuanityChanger_UI_RichLabel : QuanityChanger_UI
{
    /// <summary>The 3D text written.</summary>
    public TextMesh3D? text;

    /// <inheritdoc />
    protected override void OnEnable() => OnEnableFunc();

    /// <summary>When enabled: <see cref="UpdateUI"/>.</summary>
    protected virtual void OnEnableFunc() => UpdateUI();

    /// <summary>Writes the changer's text; nothing without a changer (or a label).</summary>
    public override void UpdateUI()
    {
        if (quanityChanger.Exists() && text.Exists())
        {
            text.text = quanityChanger.GetText();
        }
    }
}
