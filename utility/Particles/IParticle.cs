namespace Korvel.Utility;

/// <summary>A visual effect that can be played and stopped.</summary>
public interface IParticle
{
    /// <summary>Plays the effect.</summary>
    void Play();

    /// <summary>Stops the effect.</summary>
    void Stop();
}
