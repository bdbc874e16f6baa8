using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>Shows a changer's operation; where is up to the variants.</summary>
public abstract class QuanityChanger_UI : Behaviour
{
    /// <summary>The changer shown.</summary>
    public QuanityChanger? quanityChanger;

    /// <summary>Writes the changer's label.</summary>
    public abstract void UpdateUI();
}
