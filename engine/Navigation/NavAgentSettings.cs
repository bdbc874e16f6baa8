namespace Korvel.Engine.Navigation;

/// <summary>How an agent moves. The defaults are those of a fresh agent component.</summary>
public struct NavAgentSettings
{
    /// <summary>Top speed in world units per second. Default 3.5.</summary>
    public float speed;

    /// <summary>Most change of velocity per second, in world units per second squared. Default 8.</summary>
    public float acceleration;

    /// <summary>Fastest turn of the facing toward the velocity, in degrees per second. Default 120.</summary>
    public float angularSpeed;

    /// <summary>The agent counts as arrived this close to the end of its path, in world units. Default 0.</summary>
    public float stoppingDistance;

    /// <summary>Radius that neighbours keep clear of, in world units. Default 0.5.</summary>
    public float radius;

    /// <summary>Whether the agent slows down to stop at the end of its path rather than stopping at full speed. Default true.</summary>
    public bool autoBraking;

    /// <summary>Settings with the defaults.</summary>
    public NavAgentSettings()
    {
        speed = 3.5f;
        acceleration = 8f;
        angularSpeed = 120f;
        stoppingDistance = 0f;
        radius = 0.5f;
        autoBraking = true;
    }
}
