using Korvel.Engine.Collections;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Engine.Rendering;

/// <summary>
/// A label in the world at its object's placement: the text's baseline centre sits on the object,
/// the text reads along the object's +X and faces its -Z (toward a camera that looks along +Z).
/// </summary>
public sealed class TextMesh3D : Behaviour, IIndexedSetItem
{
    [SerializeField]
    private string textValue = "";

    /// <summary>The colour of the text (rich colour tags override it).</summary>
    public ColorRGBA color = ColorRGBA.white;

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float fontSize = 1f;

    /// <summary>True: &lt;b&gt;, &lt;color=#rrggbb&gt; and &lt;size=n&gt; tags are read; false: drawn as typed.</summary>
    public bool richText = true;

    /// <summary>True: the text always faces the camera, keeping only its position from the object.</summary>
    public bool billboard;

    /// <summary>Horizontal placement around the object.</summary>
    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Changes whenever the text changes, so drawing can cache its layout.</summary>
    [NotCopied]
    public int textVersion;

    private int setIndex = -1;

    int IIndexedSetItem.SetIndex { get => setIndex; set => setIndex = value; }

    /// <summary>The text; setting the same text again changes nothing (no version change).</summary>
    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (value == textValue)
            {
                return;
            }

            textValue = value;
            textVersion++;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => Runtime.Current?.GetSystem<RenderRegistry>().Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Runtime.Current?.GetSystem<RenderRegistry>().Remove(this);
}
