using Korvel.Engine.Objects;

namespace Korvel.Engine.UI;

/// <summary>Fades an element and everything below it: the program multiplies their opacity by <see cref="alpha"/>.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity of the group, 0 (invisible) to 1.</summary>
    public float alpha = 1f;
}
