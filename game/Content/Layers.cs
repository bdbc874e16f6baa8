using Korvel.Engine.Physics;

namespace Korvel.Pelmora.Content;

/// <summary>The physics layers of the game and the one place where it is said which of them meet.</summary>
public static class Layers
{
    /// <summary>Items lying on the ground.</summary>
    public const int Ground = 0;

    /// <summary>The floor.</summary>
    public const int Arena = 1;

    /// <summary>Border walls and obstacles: what the camera keeps out of its line of sight.</summary>
    public const int Walls = 2;

    /// <summary>The crowds' pick-up triggers.</summary>
    public const int PickUp = 5;

    /// <summary>Skeletons of dead persons.</summary>
    public const int Dead = 6;

    /// <summary>Persons that belong to no crowd.</summary>
    public const int Loners = 7;

    /// <summary>The player's crowd; the bot crowds follow it, one layer each.</summary>
    public const int FirstGroup = 8;

    /// <summary>Number of crowd layers (the player's and seven bots).</summary>
    public const int GroupCount = 8;

    /// <summary>The layer mask the camera keeps out of its line of sight.</summary>
    public const int WallMask = 1 << Walls;

    /// <summary>Sets the collision matrix: everything is switched off, then each rule below switches pairs on.</summary>
    public static void ApplyMatrix()
    {
        for (int a = 0; a < 32; a++)
        {
            for (int b = a; b < 32; b++)
            {
                Physics.IgnoreLayerCollision(a, b, true);
            }
        }

        // Items land on the floor and bounce off walls in every state (a carried or flying item is on its crowd's layer).
        foreach (int solid in (ReadOnlySpan<int>)[Arena, Walls])
        {
            Meet(solid, Ground);
            for (int g = 0; g < GroupCount; g++)
            {
                Meet(solid, FirstGroup + g);
            }
        }

        // Items on the ground push each other, and a flying item knocks the ones it meets.
        Meet(Ground, Ground);
        for (int g = 0; g < GroupCount; g++)
        {
            Meet(Ground, FirstGroup + g);
        }

        // A crowd's pick-up trigger finds items lying on the ground, and nothing else.
        Meet(PickUp, Ground);

        // A dead person's skeleton falls on the floor and against walls but touches no item or trigger.
        Meet(Dead, Arena);
        Meet(Dead, Walls);

        // A flying item on its crowd's layer hits loners and the persons of every other crowd, never its own crowd's.
        for (int g = 0; g < GroupCount; g++)
        {
            Meet(FirstGroup + g, Loners);
            for (int h = g + 1; h < GroupCount; h++)
            {
                Meet(FirstGroup + g, FirstGroup + h);
            }
        }
    }

    private static void Meet(int a, int b) => Physics.IgnoreLayerCollision(a, b, false);
}
