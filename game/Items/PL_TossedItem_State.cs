namespace Korvel.Pelmora;

/// <summary>Where an item is: on the ground, carried by a crowd, or flying.</summary>
public enum PL_TossedItem_State
{
    StayOnGround = 0,
    TakedByGroup = 1,
    Fly = 2,
}
