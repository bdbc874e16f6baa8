using Korvel.Engine;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.Front;

namespace Korvel.Pelmora;

/// <summary>
/// A brain for the player's crowd that plays through the joystick, as a player would: it recruits
/// while small, takes the heaviest item it can carry nearby, walks up to a bot crowd and lets go of
/// the stick to toss, and keeps away from armed crowds that could wipe it out. It lives on an object
/// that survives scene loads and finds each new game scene by itself.
/// </summary>
/// <remarks>
/// Moving the stick in Start starts the match; releasing it tosses along the crowd's aim, so the
/// player's own mover and aim do the work. Randomness comes only from <see cref="GameRandom"/>, and
/// a frame of play allocates nothing.
/// </remarks>
public class PL_Autoplay : Behaviour
{
    /// <summary>Start the match with the start window's play button instead of the first stick move.</summary>
    public bool isStartWithPlayButton;

    /// <summary>Press the game-over window's continue button by itself, after <see cref="continueDelay"/>.</summary>
    public bool isAutoContinue;

    /// <summary>Real seconds the game-over window stays open before the brain continues on its own.</summary>
    public float continueDelay = 1.5f;

    /// <summary>A crowd's centre nearer than this, world units, is tossed at.</summary>
    public float tossDistance = 10f;

    /// <summary>Below this many persons the crowd recruits before it arms itself.</summary>
    public int recruitUntil = 8;

    /// <summary>Within this distance the heaviest carriable item is chosen; beyond it, the nearest.</summary>
    public float itemSearchRadius = 18f;

    /// <summary>Armed crowds nearer than this push the crowd away.</summary>
    public float dangerRadius = 11f;

    /// <summary>An armed crowd still recruits loners this near when its prey is far away.</summary>
    public float lonerDetourRadius = 4f;

    /// <summary>Frames between two choices of goal; a goal that is gone is replaced at once.</summary>
    public int thinkFrames = 12;

    private const int StuckCheckFrames = 60;
    private const float StuckDistance = 0.6f;
    private const int UnstickFrames = 40;
    private const int SearchEveryFrames = 10;
    private const float SlidEpsilon = 1e-3f;

    private GameFront? front;
    private readonly NavMeshPath tempPath = new();
    private readonly NavMeshPath tempPathToss = new();
    private PL_MainController? mc;
    private PL_MainController? continuedMain;
    private int searchCooldown;
    private Goal goal;
    private PL_Person? goalPerson;
    private PL_TossedItem? goalItem;
    private PL_Group? goalGroup;
    private Vec3 roamPoint;
    private int framesToThink;
    private Vec3 stuckCheckPosition;
    private int stuckFrames;
    private int unstickFrames;
    private Vec3 unstickDirection;
    private float gameOverOpenSeconds;
    private bool released;

    private enum Goal
    {
        None,
        Loner,
        Item,
        Attack,
        Roam,
    }

    /// <summary>The game scene's main controller the brain plays in, or null between scenes.</summary>
    public PL_MainController? main => mc.Exists() ? mc : null;

    /// <summary>
    /// Switches the brain on for the runtime (made current): one object that survives scene loads, so
    /// every game scene loaded from now on is played by it. Returns the brain already there, if any.
    /// </summary>
    public static PL_Autoplay Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MakeCurrent();
        PL_Autoplay? existing = FindObjectOfType<PL_Autoplay>(includeInactive: true);
        if (existing is not null)
        {
            return existing;
        }

        var go = new GameObject("Autoplay");
        DontDestroyOnLoad(go);
        return go.AddComponent<PL_Autoplay>();
    }

    /// <summary>Presses the continue button of the open game-over window, once per scene; false when there is nothing to press.</summary>
    public bool TryContinue()
    {
        PL_MainController? m = main;
        if (m is null || continuedMain == m || !IsGameOverOpen)
        {
            return false;
        }

        PL_UIWindow_GameOver window = front!.GameOverWindow!;
        if (!window.continueButton.Exists() || !window.continueButton.Click())
        {
            return false;
        }

        continuedMain = m;
        return true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        PL_MainController? m = FindMain();
        if (m is null || m.gameState is null)
        {
            return;
        }

        switch (m.gameState.state)
        {
            case GameStateEnum.Start:
                StartMatch(m);
                break;
            case GameStateEnum.Game:
                // A paused frame (no game time) is no time to think or to touch the stick.
                if (Time.deltaTime > 0f)
                {
                    Play(m);
                }

                break;
            case GameStateEnum.GameOver:
                AfterMatch(m);
                break;
        }
    }

    private PL_MainController? FindMain()
    {
        if (mc.Exists())
        {
            return mc;
        }

        // The search allocates; between scenes it runs only now and then.
        if (--searchCooldown > 0)
        {
            return null;
        }

        searchCooldown = SearchEveryFrames;
        mc = FindObjectOfType<PL_MainController>();
        if (mc is not null)
        {
            front = new GameFront(mc);
            ResetMatch();
        }

        return mc;
    }

    private void ResetMatch()
    {
        SetGoal(Goal.None);
        framesToThink = 0;
        stuckFrames = 0;
        unstickFrames = 0;
        gameOverOpenSeconds = 0f;
        released = false;
    }

    private static PL_Group? PlayerGroup(PL_MainController m) =>
        m.groupsController.Exists() && m.groupsController.playerGroup.Exists() ? m.groupsController.playerGroup : null;

    private bool IsGameOverOpen => front?.GameOverWindow is { isOpened: true };

    private void StartMatch(PL_MainController m)
    {
        PL_Group? me = PlayerGroup(m);
        if (me is null || !me.isHavePersons)
        {
            return;
        }

        if (isStartWithPlayButton)
        {
            // Not active before the start window opens; the next frame tries again.
            PL_UIWindow_Start? window = front?.StartWindow;
            if (window is not null && window.playButton.Exists())
            {
                window.playButton.Click();
            }

            return;
        }

        // The first push of the stick is what starts the match.
        Play(m);
    }

    private void Play(PL_MainController m)
    {
        PL_Group? me = PlayerGroup(m);
        OnScreenJoystick? stick = front?.Joystick;
        if (me is null || stick is null)
        {
            return;
        }

        if (!me.isHavePersons)
        {
            stick.SetValue(Vec2.Zero);
            return;
        }

        Vec3 leader = me.firstPersonPosition;
        bool tutorialHold = m.levelsController.level is PL_TutorialLevel { tutorialState: 2 };
        if (me.isHaveTossedItem && FindTossTarget(m, me, leader, tutorialHold ? float.PositiveInfinity : tossDistance) is { } victim)
        {
            Vec3 aim = Flat(victim.visualCenter - leader);
            if (aim.LengthSquared() > 0.25f)
            {
                // Point the stick at the prey, then let go: the release tosses along that aim.
                stick.SetValue(Stick(aim));
                stick.SetValue(Vec2.Zero);
                framesToThink = 0;
                return;
            }
        }

        if (--framesToThink <= 0 || !IsGoalValid(me, leader))
        {
            Think(m, me, leader);
            framesToThink = thinkFrames;
        }

        Vec3 dir = Steer(m, me, leader);
        stick.SetValue(Stick(dir));
    }

    private void AfterMatch(PL_MainController m)
    {
        if (!released)
        {
            // A player lets go of the stick when the match is over.
            released = true;
            front?.Joystick?.SetValue(Vec2.Zero);
        }

        if (!isAutoContinue || continuedMain == m || !IsGameOverOpen)
        {
            return;
        }

        gameOverOpenSeconds += Time.unscaledDeltaTime;
        if (gameOverOpenSeconds >= continueDelay)
        {
            TryContinue();
        }
    }

    /// <summary>
    /// The bot crowd to throw at now, within <paramref name="reach"/>. The tutorial holds every crowd
    /// still until the toss, so there the reach is unlimited: the throw goes from where the crowd stands.
    /// </summary>
    private PL_Group? FindTossTarget(PL_MainController m, PL_Group me, Vec3 leader, float reach)
    {
        // Only once the item has slid into its carrying place, as the bots do.
        Vec3 local = me.tossedItem!.transform.localPosition;
        if (MathF.Abs(local.X) > SlidEpsilon || MathF.Abs(local.Z) > SlidEpsilon)
        {
            return null;
        }

        List<PL_Group> bots = m.groupsController.botGroups;
        PL_Group? best = null;
        float bestSqr = float.IsPositiveInfinity(reach) ? float.PositiveInfinity : reach * reach;
        for (int i = 0; i < bots.Count; i++)
        {
            PL_Group g = bots[i];
            if (!g.isHavePersons)
            {
                continue;
            }

            float d = Flat(g.visualCenter - leader).LengthSquared();
            if (d <= bestSqr)
            {
                bestSqr = d;
                best = g;
            }
        }

        // A path that bends means an obstacle stands in the line of the throw.
        if (best is not null && NavMesh.CalculatePath(leader, best.visualCenter, tempPathToss) && tempPathToss.cornerCount > 2)
        {
            return null;
        }

        return best;
    }

    private bool IsGoalValid(PL_Group me, Vec3 leader) => goal switch
    {
        Goal.Loner => goalPerson.Exists() && goalPerson.isAlive && !goalPerson.isHaveGroup && goalPerson.gameObject.activeInHierarchy,
        Goal.Item => !me.isHaveTossedItem && goalItem.Exists() && goalItem.state == PL_TossedItem_State.StayOnGround
            && goalItem.weight <= me.persons.Count,
        Goal.Attack => me.isHaveTossedItem && goalGroup.Exists() && goalGroup.isHavePersons,
        Goal.Roam => Flat(roamPoint - leader).LengthSquared() > 4f,
        _ => false,
    };

    private void Think(PL_MainController m, PL_Group me, Vec3 leader)
    {
        int n = me.persons.Count;
        PL_Person? loner = ChooseLoner(m, me, leader);
        if (me.isHaveTossedItem)
        {
            PL_Group? prey = ChoosePrey(m, me, leader);
            if (loner is not null && (prey is null
                || (FlatDistance(loner.transform.position, leader) <= lonerDetourRadius
                    && FlatDistance(prey.visualCenter, leader) > tossDistance * 2f)))
            {
                SetGoal(Goal.Loner, person: loner);
            }
            else if (prey is not null)
            {
                SetGoal(Goal.Attack, group: prey);
            }
            else
            {
                Roam(m, me);
            }

            return;
        }

        PL_TossedItem? item = ChooseItem(m, me, leader, n);
        if (loner is not null && (n < recruitUntil || item is null))
        {
            SetGoal(Goal.Loner, person: loner);
        }
        else if (item is not null)
        {
            SetGoal(Goal.Item, item: item);
        }
        else
        {
            Roam(m, me);
        }
    }

    private void SetGoal(Goal kind, PL_Person? person = null, PL_TossedItem? item = null, PL_Group? group = null)
    {
        goal = kind;
        goalPerson = person;
        goalItem = item;
        goalGroup = group;
    }

    private void Roam(PL_MainController m, PL_Group me)
    {
        // Nothing to do: wander, but on the far side of the arena from the nearest threat.
        float x = GameRandom.Range(-20f, 20f);
        float z = GameRandom.Range(-20f, 20f);
        PL_Group? threat = NearestThreat(m, me, me.firstPersonPosition);
        if (threat is not null)
        {
            Vec3 t = threat.visualCenter;
            x = MathF.Abs(x) * (t.X > 0 ? -1f : 1f);
            z = MathF.Abs(z) * (t.Z > 0 ? -1f : 1f);
        }

        roamPoint = new Vec3(x, 0f, z);
        SetGoal(Goal.Roam);
    }

    private PL_Person? ChooseLoner(PL_MainController m, PL_Group me, Vec3 leader)
    {
        List<PL_Person> persons = m.personsController.persons;
        PL_Person? safe = null;
        PL_Person? any = null;
        float safeSqr = float.PositiveInfinity;
        float anySqr = float.PositiveInfinity;
        for (int i = 0; i < persons.Count; i++)
        {
            PL_Person p = persons[i];
            if (!p.isAlive || p.isHaveGroup || !p.gameObject.activeInHierarchy)
            {
                continue;
            }

            Vec3 at = p.transform.position;
            float d = Flat(at - leader).LengthSquared();
            if (d < anySqr)
            {
                anySqr = d;
                any = p;
            }

            if (d < safeSqr && !IsThreatened(m, me, at))
            {
                safeSqr = d;
                safe = p;
            }
        }

        return safe ?? any;
    }

    private PL_TossedItem? ChooseItem(PL_MainController m, PL_Group me, Vec3 leader, int n)
    {
        List<PL_TossedItem> items = m.tossedItemsController.tossedItems;
        PL_TossedItem? heaviest = null;
        PL_TossedItem? nearest = null;
        float heaviestSqr = float.PositiveInfinity;
        float nearestSqr = float.PositiveInfinity;
        float radiusSqr = itemSearchRadius * itemSearchRadius;
        for (int i = 0; i < items.Count; i++)
        {
            PL_TossedItem item = items[i];
            if (!item.Exists() || item.state != PL_TossedItem_State.StayOnGround || item.weight > n)
            {
                continue;
            }

            Vec3 at = item.transform.position;
            if (IsThreatened(m, me, at))
            {
                continue;
            }

            float d = Flat(at - leader).LengthSquared();
            if (d < nearestSqr)
            {
                nearestSqr = d;
                nearest = item;
            }

            if (d <= radiusSqr && (heaviest is null || item.weight > heaviest.weight || (item.weight == heaviest.weight && d < heaviestSqr)))
            {
                heaviestSqr = d;
                heaviest = item;
            }
        }

        return heaviest ?? nearest;
    }

    private PL_Group? ChoosePrey(PL_MainController m, PL_Group me, Vec3 leader)
    {
        List<PL_Group> bots = m.groupsController.botGroups;
        PL_Group? best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < bots.Count; i++)
        {
            PL_Group g = bots[i];
            if (!g.isHavePersons)
            {
                continue;
            }

            // An armed, bigger crowd tosses first: go for it only when nothing else is near.
            float score = FlatDistance(g.visualCenter, leader) + (IsThreat(g, me) ? 15f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = g;
            }
        }

        return best;
    }

    private static bool IsThreat(PL_Group g, PL_Group me) =>
        g != me && g.isHavePersons && g.isHaveTossedItem && (!me.isHaveTossedItem || g.persons.Count > me.persons.Count);

    private bool IsThreatened(PL_MainController m, PL_Group me, Vec3 at)
    {
        List<PL_Group> bots = m.groupsController.botGroups;
        float r = dangerRadius * 0.8f;
        for (int i = 0; i < bots.Count; i++)
        {
            PL_Group g = bots[i];
            if (IsThreat(g, me) && Flat(g.visualCenter - at).LengthSquared() < r * r)
            {
                return true;
            }
        }

        return false;
    }

    private PL_Group? NearestThreat(PL_MainController m, PL_Group me, Vec3 leader)
    {
        List<PL_Group> bots = m.groupsController.botGroups;
        PL_Group? best = null;
        float bestSqr = float.PositiveInfinity;
        for (int i = 0; i < bots.Count; i++)
        {
            PL_Group g = bots[i];
            if (!IsThreat(g, me))
            {
                continue;
            }

            float d = Flat(g.visualCenter - leader).LengthSquared();
            if (d < bestSqr)
            {
                bestSqr = d;
                best = g;
            }
        }

        return best;
    }

    private Vec3 GoalPosition(Vec3 leader) => goal switch
    {
        Goal.Loner when goalPerson.Exists() => goalPerson.transform.position,
        Goal.Item when goalItem.Exists() => goalItem.transform.position,
        Goal.Attack when goalGroup.Exists() => goalGroup.visualCenter,
        Goal.Roam => roamPoint,
        _ => leader,
    };

    private Vec3 Steer(PL_MainController m, PL_Group me, Vec3 leader)
    {
        if (unstickFrames > 0)
        {
            unstickFrames--;
            return unstickDirection;
        }

        Vec3 dir = PathDirection(leader, GoalPosition(leader));
        float len = dir.Length();
        dir = len > 1e-4f ? dir / len : Vec3.Zero;
        dir += Avoidance(m, me, leader);
        if (dir.LengthSquared() < 1e-4f)
        {
            // Pushed to a standstill between a goal and a threat: sidestep.
            Vec3 to = Flat(GoalPosition(leader) - leader);
            dir = new Vec3(to.Z, 0f, -to.X);
        }

        CheckStuck(leader);
        return dir;
    }

    private Vec3 PathDirection(Vec3 leader, Vec3 target)
    {
        Vec3 straight = Flat(target - leader);
        if (straight.LengthSquared() < 0.04f)
        {
            return straight;
        }

        // Follow the walkable path around obstacles; its first corner is the leader's own place.
        if (NavMesh.CalculatePath(leader, target, tempPath) && tempPath.cornerCount > 1)
        {
            IReadOnlyList<Vec3> corners = tempPath.corners;
            for (int i = 1; i < corners.Count; i++)
            {
                Vec3 d = Flat(corners[i] - leader);
                if (d.LengthSquared() > 0.01f)
                {
                    return d;
                }
            }
        }

        // The walkable goal next to an item is reached: step on toward the item itself.
        return straight;
    }

    private Vec3 Avoidance(PL_MainController m, PL_Group me, Vec3 leader)
    {
        List<PL_Group> bots = m.groupsController.botGroups;
        Vec3 push = Vec3.Zero;
        for (int i = 0; i < bots.Count; i++)
        {
            PL_Group g = bots[i];
            if ((goal == Goal.Attack && g == goalGroup) || !IsThreat(g, me))
            {
                continue;
            }

            Vec3 away = Flat(leader - g.visualCenter);
            float d = away.Length();
            if (d >= dangerRadius || d < 1e-3f)
            {
                continue;
            }

            push += away / d * (1f - d / dangerRadius) * 2f;
        }

        return push;
    }

    private void CheckStuck(Vec3 leader)
    {
        if (++stuckFrames < StuckCheckFrames)
        {
            return;
        }

        stuckFrames = 0;
        if (Flat(leader - stuckCheckPosition).LengthSquared() < StuckDistance * StuckDistance)
        {
            float angle = GameRandom.Range(0f, MathF.Tau);
            unstickDirection = new Vec3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            unstickFrames = UnstickFrames;
            framesToThink = 0;
        }

        stuckCheckPosition = leader;
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vec3 a, Vec3 b) => Flat(a - b).Length();

    // World +X is the stick's x, world +Z its y.
    private static Vec2 Stick(Vec3 dir)
    {
        var v = new Vec2(dir.X, dir.Z);
        float len = v.Length();
        return len > 1e-4f ? v / len : Vec2.Zero;
    }
}
