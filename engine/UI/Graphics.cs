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

/// <summary>Makes a label's text on demand (<see cref="UILabel.SetTextLater(ILabelTextSource)"/>).</summary>
public interface ILabelTextSource
{
    /// <summary>The text as it stands now.</summary>
    string MakeText();
}

/// <summary>Writes a label's text on demand into the label's own buffer (<see cref="UILabel.SetTextLater(ILabelTextWriter)"/>).</summary>
public interface ILabelTextWriter
{
    /// <summary>Writes the text as it stands now; false when it does not fit, and the label offers a larger buffer.</summary>
    bool TryWriteText(Span<char> destination, out int written);
}

/// <summary>A plain text label.</summary>
public class UILabel : UIGraphic
{
    [SerializeField]
    private string textValue = "";

    private ILabelTextSource? pendingText;
    private ILabelTextWriter? pendingWriter;

    // Written text lives here, and becomes a string only when someone reads text.
    private char[] written = [];
    private int writtenLength = -1;
    private bool textValueStale;

    /// <summary>The text; setting the same text again changes nothing (no version change).</summary>
    public string text
    {
        get
        {
            ResolvePending();
            if (textValueStale)
            {
                textValueStale = false;
                textValue = new string(written, 0, writtenLength);
            }

            return textValue;
        }

        set
        {
            // Leaving written text always counts as a change: the stale string may equal the new one.
            bool wasWritten = writtenLength >= 0 || pendingWriter is not null;
            pendingText = null;
            pendingWriter = null;
            writtenLength = -1;
            textValueStale = false;
            if (wasWritten)
            {
                textValue = value ?? "";
                textVersion++;
            }
            else
            {
                Assign(value);
            }
        }
    }

    /// <summary>The text's characters as they stand now, without making a string of written text.</summary>
    public ReadOnlySpan<char> textChars
    {
        get
        {
            ResolvePending();
            return writtenLength >= 0 ? written.AsSpan(0, writtenLength) : textValue.AsSpan();
        }
    }

    /// <summary>
    /// Marks the text as changed and has <paramref name="source"/> make it when it is next read: for a
    /// text that changes many times between two drawn frames, of which only the last is ever seen.
    /// </summary>
    public void SetTextLater(ILabelTextSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        pendingWriter = null;
        pendingText = source;
        textVersion++;
    }

    /// <summary>
    /// As <see cref="SetTextLater(ILabelTextSource)"/>, but the text is written into the label's buffer,
    /// so a text that keeps changing is drawn without making strings.
    /// </summary>
    public void SetTextLater(ILabelTextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        pendingText = null;
        pendingWriter = writer;
        textVersion++;
    }

    private void ResolvePending()
    {
        if (pendingText is { } source)
        {
            pendingText = null;
            writtenLength = -1;
            textValueStale = false;
            Assign(source.MakeText());
        }
        else if (pendingWriter is { } writer)
        {
            pendingWriter = null;
            if (written.Length == 0)
            {
                written = new char[64];
            }

            int count;
            while (!writer.TryWriteText(written, out count))
            {
                written = new char[written.Length * 2];
            }

            writtenLength = count;
            textValueStale = true;
        }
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
