using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora.Groups;

namespace Korvel.Pelmora;

/// <summary>The root component of a match level: its item spawn points and its bot count.</summary>
public class PL_Level : Level
{
    /// <summary>The main controller, set by Init.</summary>
    protected PL_MainController mc = null!;

    /// <summary>The parent of the level's item spawn points.</summary>
    public Transform spawnPointsFolder = null!;

    /// <summary>Limit the number of bot crowds.</summary>
    public bool isCustomCountBots;

    /// <summary>How many bot crowds play when the limit is on.</summary>
    public int customCountBots = 1;

    /// <summary>Seconds of this level's end-game timer; 0 keeps the scene's.</summary>
    public float matchSeconds;

    /// <summary>Floor width along X and depth along Z, centred on the origin.</summary>
    public Vec2 arenaSize = new(60, 60);

    /// <summary>How this level's bots play.</summary>
    public BotTuning botTuning = BotTuning.Default;

    /// <summary>Item kinds for the spawn points after the sixth; empty draws from every kind.</summary>
    public int[] itemKinds = [];

    /// <summary>True when a point (its height ignored) lies on the floor, with a margin inward.</summary>
    public bool IsOnArena(Vec3 point, float margin = 0f) =>
        MathF.Abs(point.X) <= arenaSize.X / 2f - margin && MathF.Abs(point.Z) <= arenaSize.Y / 2f - margin;

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        mc = (PL_MainController)mainController;
    }

    /// <summary>A loner picked at random for the player's crowd, or null when none is left.</summary>
    public virtual PL_Person? GetPlayerFirstPerson() => mc.personsController.GetSinglePerson();

    /// <summary>A new list with one loner picked at random (null when none is left); the index plays no part.</summary>
    public virtual List<PL_Person?> GetBotFirstPersons(int botIndex) => new() { mc.personsController.GetSinglePerson() };
}
