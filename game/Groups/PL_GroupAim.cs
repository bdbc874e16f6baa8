using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>Tells where the crowd would toss now, and shows it as an arrow while the crowd carries an item.</summary>
public abstract class PL_GroupAim : Behaviour
{
    /// <summary>The main controller, set by Init.</summary>
    protected PL_MainController mc = null!;

    /// <summary>The crowd aimed for, set by Init.</summary>
    protected PL_Group group = null!;

    /// <summary>Whether this crowd shows an aiming arrow.</summary>
    public bool isArrowEnabled;

    /// <summary>The arrow's pivot.</summary>
    public Transform arrowPivot = null!;

    /// <summary>The arrow pivot's offset from the leader.</summary>
    public Vec3 arrowOffset;

    /// <summary>Called by the crowd's Init, before the mover's.</summary>
    public virtual void Init(MainController mainController, PL_Group group)
    {
        mc = (PL_MainController)mainController;
        this.group = group;
        arrowPivot.gameObject.SetActive(isArrowEnabled);
    }

    /// <summary>The direction to toss in; its length is not meaningful.</summary>
    public abstract Vec3 GetAimDirection();

    /// <summary>Every frame after the crowd sent its persons: shows and turns the arrow.</summary>
    public void UpdateMethod()
    {
        if (!isArrowEnabled)
        {
            return;
        }

        arrowPivot.gameObject.SetActive(group.isHaveTossedItem);
        if (arrowPivot.gameObject.activeSelf)
        {
            arrowPivot.position = group.realCenter + arrowOffset;
            arrowPivot.LookAt(arrowPivot.position + GetAimDirection());
        }
    }
}
