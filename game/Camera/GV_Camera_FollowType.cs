namespace Korvel.Pelmora;

/// <summary>What the follow camera follows.</summary>
public enum GV_Camera_FollowType
{
    None = 0,
    Transform = 1,
    Vector3 = 2,
}
