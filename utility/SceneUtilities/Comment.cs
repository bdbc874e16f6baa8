using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>A note for the scene's authors; it removes itself (the component only) when created.</summary>
public class Comment : Behaviour
{
    /// <summary>The note.</summary>
    public string text = "";

    /// <summary>The note's colour in tools; opaque black unless set.</summary>
    public ColorRGBA color = ColorRGBA.black;

    /// <summary>Sets <see cref="color"/> to opaque black.</summary>
    public void SetColor_Black() => color = new ColorRGBA(0, 0, 0, 1);

    /// <summary>Sets <see cref="color"/> to opaque red.</summary>
    public void SetColor_Red() => color = new ColorRGBA(1, 0, 0, 1);

    /// <inheritdoc />
    protected override void Awake() => AwakeFunc();

    /// <summary>On creation: destroys this component at the end of the frame; its object stays.</summary>
    protected virtual void AwakeFunc() => Destroy(this);
}
