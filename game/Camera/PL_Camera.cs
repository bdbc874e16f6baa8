using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Tweening;
using Korvel.GameTemplate;
using Camera = Korvel.Engine.Rendering.Camera;

namespace Korvel.Pelmora;

/// <summary>The follow camera: follows the player's crowd at an offset that grows with the crowd, gliding whenever target or offset changes.</summary>
public class PL_Camera : Behaviour, IController
{
    private PL_MainController mc = null!;

    /// <summary>The camera that renders the game.</summary>
    public Camera camera = null!;

    /// <summary>An object whose local position holds the current offset from the target.</summary>
    public Transform helper = null!;

    private Tween? helperTween;

    /// <summary>Seconds of every change of offset.</summary>
    public float helperFixDuration = 1f;

    /// <summary>What is followed.</summary>
    public GV_Camera_FollowType followType = GV_Camera_FollowType.None;

    private Transform? targetTr;
    private Vec3 targetVector;

    /// <summary>Seconds of a turn by <see cref="SetRotation"/>.</summary>
    public float rotateDuration = 1f;

    private Tween? rotationTween;

    /// <summary>Whether walls are kept out of the line of sight.</summary>
    public bool isWallClip;

    /// <summary>The layers that count as walls.</summary>
    public int wallClipLayerRaycast;

    /// <summary>Base offset from the player crowd's leader.</summary>
    public Vec3 offset_playerGroup;

    /// <summary>Offset added per person of the player's crowd.</summary>
    public Vec3 additionalOffset_playerGroup;

    private Vec3 offset
    {
        get => helper.localPosition;
        set => helper.localPosition = value;
    }

    /// <inheritdoc />
    public void Init(MainController mainController)
    {
        mc = (PL_MainController)mainController;
        mc.groupsController.playerGroup.OnPersonsCountChanged.Subscribe(TargetPlayerGroup);
    }

    /// <inheritdoc />
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (state == GameStateEnum.Start)
        {
            TargetPlayerGroup();
        }
    }

    private void TargetPlayerGroup()
    {
        PL_Group group = mc.groupsController.playerGroup;
        if (group.persons.Count == 0)
        {
            return;
        }

        int n = group.persons.Count;
        SetTarget(false, group.persons[0].transform, offset_playerGroup + additionalOffset_playerGroup * n);
    }

    /// <summary>Follows a moving object at an offset; instantly places the camera once and stops following.</summary>
    public void SetTarget(bool isInstant, Transform tr, Vec3 targetOffset)
    {
        ArgumentNullException.ThrowIfNull(tr);
        if (isInstant)
        {
            transform.position = tr.position + targetOffset;
            followType = GV_Camera_FollowType.None;
            return;
        }

        followType = GV_Camera_FollowType.Transform;
        targetTr = tr;
        StartOffsetTween(tr.position, targetOffset);
    }

    /// <summary>Follows a fixed point at an offset; instantly places the camera once and stops following.</summary>
    public void SetTarget(bool isInstant, Vec3 position, Vec3 targetOffset)
    {
        if (isInstant)
        {
            transform.position = position + targetOffset;
            followType = GV_Camera_FollowType.None;
            return;
        }

        followType = GV_Camera_FollowType.Vector3;
        targetVector = position;
        StartOffsetTween(position, targetOffset);
    }

    private void StartOffsetTween(Vec3 targetPosition, Vec3 targetOffset)
    {
        if (helperTween is not null && helperTween.IsActive())
        {
            helperTween.Kill();
        }

        offset = transform.position - targetPosition;
        helperTween = helper.DOLocalMove(targetOffset, helperFixDuration, helperTween);
    }

    /// <summary>Stops following; the camera stays where it is.</summary>
    public void DisableFollow() => followType = GV_Camera_FollowType.None;

    /// <summary>Turns the camera smoothly to Euler angles in degrees.</summary>
    public void SetRotation(Vec3 eulerAngles)
    {
        if (rotationTween is not null && rotationTween.IsActive())
        {
            rotationTween.Kill();
        }

        rotationTween = transform.DORotate(eulerAngles, rotateDuration, rotationTween);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (followType == GV_Camera_FollowType.Vector3)
        {
            transform.position = targetVector + offset;
        }
        else if (followType == GV_Camera_FollowType.Transform && targetTr.Exists())
        {
            transform.position = targetTr.position + offset;
        }

        if (isWallClip)
        {
            Vec3 forward = transform.forward;
            Vec3 start = transform.position + forward * 10f;
            if (Physics.Raycast(start, -forward, out RaycastHit hit, 10f, wallClipLayerRaycast))
            {
                transform.position = hit.point + forward * 0.1f;
            }
        }
    }
}
