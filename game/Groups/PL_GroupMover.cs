using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>A crowd's movement control: the direction the crowd moves in this frame.</summary>
public abstract class PL_GroupMover : Behaviour
{
    /// <summary>The main controller, set by Init.</summary>
    protected PL_MainController mc = null!;

    /// <summary>The crowd moved, set by Init.</summary>
    protected PL_Group group = null!;

    /// <summary>Called by the crowd's Init.</summary>
    public virtual void Init(MainController mainController, PL_Group group)
    {
        mc = (PL_MainController)mainController;
        this.group = group;
    }

    /// <summary>The direction to move in; its length does not matter, zero stands still.</summary>
    public abstract Vec3 GetMoveDirection();
}
