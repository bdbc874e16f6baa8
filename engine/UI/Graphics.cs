using Korvel.Engine.Events;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.UI;

/// <summary>A drawn user-interface element: colour and whether a parent mask clips it.</summary>
public abstract class UIGraphic : Behaviour
{
    /// <summary>Tint; white unless set.</summary>
    public ColorRGBA color = ColorRGBA.white;

    /// <summary>False: drawn even outside the rectangle of a mask above it.</summary>
    public bool maskable = true;

    /// <summary>True: receives pointer presses (buttons, joystick areas).</summary>
    public bool raycastTarget = true;
}

/// <summary>A coloured rectangle or a named picture.</summary>
public sealed class UIImage : UIGraphic
{
    /// <summary>The picture's name in the program's sprite set; empty for a plain rectangle.</summary>
    public string sprite = "";

    /// <summary>Corner rounding in canvas units; a circle when half the size.</summary>
    public float cornerRadius;
}

/// <summary>Horizontal placement of text in its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Makes a label's text on demand (<see cref="UILabel.SetTextLater"/>).</summary>
public interface ILabelTextSource
{
    /// <summary>The text as it stands now.</summary>
    string MakeText();
}

/// <summary>A plain text label.</summary>
public class UILabel : UIGraphic
{
    [SerializeField]
    private string textValue = "";

    private ILabelTextSource? pendingText;

    /// <summary>The text; setting the same text again changes nothing (no version change).</summary>
    public string text
    {
        get
        {
            if (pendingText is { } source)
            {
                pendingText = null;
                Assign(source.MakeText());
            }

            return textValue;
        }

        set
        {
            pendingText = null;
            Assign(value);
        }
    }

    /// <summary>
    /// Marks the text as changed and has <paramref name="source"/> make it when it is next read: for a
    /// text that changes many times between two drawn frames, of which only the last is ever seen.
    /// </summary>
    public void SetTextLater(ILabelTextSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        pendingText = source;
        textVersion++;
    }

    private void Assign(string? value)
    {
        value ??= "";
        if (value == textValue)
        {
            return;
        }

        textValue = value;
        textVersion++;
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 36;

    /// <summary>Bold face.</summary>
    public bool bold;

    /// <summary>Placement in the rectangle.</summary>
    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Changes whenever the text changes, so drawing can cache its layout.</summary>
    [NotCopied]
    public int textVersion;
}

/// <summary>A label whose text may carry rich tags: &lt;b&gt;, &lt;color=#rrggbb&gt;, &lt;size=n&gt;.</summary>
public sealed class UIRichLabel : UILabel
{
}

/// <summary>A pressable element with a click event and an interactable flag.</summary>
public sealed class UIButton : Behaviour
{
    /// <summary>Raised when the button is clicked while interactable.</summary>
    public readonly Event onClick = new();

    /// <summary>False: drawn disabled and ignores presses.</summary>
    public bool interactable = true;

    /// <summary>The graphic that shows the button's state.</summary>
    public UIGraphic? targetGraphic;

    /// <summary>True while the pointer hovers the button (set by the program).</summary>
    [NotCopied]
    public bool isHovered;

    /// <summary>True while the pointer holds the button down (set by the program).</summary>
    [NotCopied]
    public bool isPressed;

    /// <summary>Clicks the button as a player would: nothing while not interactable or inactive.</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return false;
        }

        onClick.Raise();
        return true;
    }
}

/// <summary>Clips the maskable graphics below it to its rectangle.</summary>
public sealed class UIMask : Behaviour
{
}

/// <summary>Root of a user interface; lays out its children in a reference resolution that scales with the window.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The canvas size the layout is authored for.</summary>
    public Vec2 referenceResolution = new(1280, 720);

    /// <summary>Draw order among canvases; higher draws later (on top).</summary>
    public int sortingOrder;
}
