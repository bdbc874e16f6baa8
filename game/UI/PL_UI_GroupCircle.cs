using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.Settings;
using Korvel.Pelmora.UI.Layout;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>A bot crowd's screen marker: follows the crowd, pinned to the edge of the central region with an arrow when the crowd is off it.</summary>
public class PL_UI_GroupCircle : Behaviour
{
    private static readonly (float min, float max) border = (0.11f, 0.92f);

    private readonly BadgePlacer placer = new();
    private PL_MainController mc = null!;
    private PL_Group? group;
    private float badgeScale = 1f;

    /// <summary>The crowd's size.</summary>
    public UIRichLabel textVar_count = null!;

    /// <summary>The circle, in the crowd's colour.</summary>
    public UIImage image_bg = null!;

    /// <summary>The arrow, in the crowd's colour.</summary>
    public UIImage image_arrow = null!;

    /// <summary>The arrow's pivot, turned toward the crowd while it is off the region.</summary>
    public Transform arrowPivot = null!;

    private bool isHaveGroup => group.Exists();

    /// <summary>Links the marker to a crowd (or to none, which hides it).</summary>
    public void Init(MainController mainController, PL_Group? group)
    {
        mc = (PL_MainController)mainController;
        this.group = group;
        if (group is not null)
        {
            group.OnPersonsCountChanged.Subscribe(GroupUpdated);
            image_arrow.color = group.color;
            image_bg.color = group.color;
        }

        GroupUpdated();

        // The keep-out areas of this window now: made at the first placement, they would allocate in the match.
        if (Korvel.Engine.Runtime.Current is { } runtime)
        {
            placer.Update(runtime.Input.screenSize, GameSettings.Current.uiScale);
        }
    }

    private void GroupUpdated()
    {
        gameObject.SetActive(isHaveGroup && group!.isHavePersons);
        if (isHaveGroup)
        {
            textVar_count.text = CountTexts.Of(group!.persons.Count);
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!isHaveGroup || mc is null)
        {
            return;
        }

        Transform cam = mc.camera.transform;
        Vec3 local = cam.InverseTransformPoint(group!.firstPersonPosition);
        if (local.Z <= 0f)
        {
            local.Z = -local.Z;
        }

        Vec3 viewport = mc.camera.camera.WorldToViewportPoint(cam.TransformPoint(local));
        bool inside = viewport.X >= border.min && viewport.X <= border.max && viewport.Y >= border.min && viewport.Y <= border.max;
        float vx = Math.Clamp(viewport.X, border.min, border.max);
        float vy = Math.Clamp(viewport.Y, border.min, border.max);
        if (Korvel.Engine.Runtime.Current is { } runtime)
        {
            Vec2 window = runtime.Input.screenSize;
            placer.Update(window, GameSettings.Current.uiScale);
            float scale = BadgePlacer.BadgeScale(window.Y);
            if (scale != badgeScale)
            {
                badgeScale = scale;
                transform.localScale = new Vec3(scale, scale, 1f);
            }

            Vec2 kept = placer.Avoid(new Vec2(vx, vy), InterfaceLayout.BadgeSize * scale, border.min, border.max);
            (vx, vy) = (kept.X, kept.Y);
        }

        transform.position = mc.uiController.camUI.ViewportToWorldPoint(new Vec3(vx, vy, 100f));
        bool showArrow = !inside;
        if (arrowPivot.gameObject.activeSelf != showArrow)
        {
            arrowPivot.gameObject.SetActive(showArrow);
        }

        arrowPivot.LookAt(transform.position + transform.localPosition, new Vec3(0f, 0f, 1f));
    }
}
