namespace Korvel.Utility;

/// <summary>When a component initialises itself.</summary>
public enum InitType
{
    /// <summary>Never by itself: other code calls its Init.</summary>
    None = 0,

    /// <summary>When the component wakes (on creation of an active object).</summary>
    Awake = 1,

    /// <summary>Before its first frame.</summary>
    Start = 2,
}
