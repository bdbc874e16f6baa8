using Korvel.Engine.Physics;

namespace Korvel.Engine.Rendering;

/// <summary>
/// A component on a body's object or above that poses the body from physics instead of its animator,
/// such as a rag doll once it is switched on. The program looks it up once per body.
/// </summary>
public interface IPoseSource
{
    /// <summary>The bodies that pose the skeleton, hips first, or null while the animator poses it.</summary>
    IReadOnlyList<Rigidbody>? ActivePoseBodies { get; }
}
