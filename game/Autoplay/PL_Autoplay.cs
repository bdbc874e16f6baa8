using Korvel.Engine;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.Front;
using Korvel.Pelmora.Groups;
using Korvel.Utility;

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

    /// <summary>
    /// Real seconds the start window stays open before the brain starts the match, as a player looks at
    /// the level first; 0 starts it on the first frame the crowd is there.
    /// </summary>
    public float startDelay;

    /// <summary>A crowd's centre nearer than this, world units, is tossed at (a tossed item carries about 14).</summary>
    public float tossDistance = 13f;

    /// <summary>Speed of a tossed item, units per second: how far ahead of a moving crowd to aim.</summary>
    public float tossSpeed = 20f;

    /// <summary>A flying item that would pass this near the crowd's edge, world units, is stepped away from.</summary>
    public float dodgeMargin = 2.5f;

    /// <summary>Seconds ahead a flying item's path is watched.</summary>
    public float dodgeLookAhead = 1.2f;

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
    private const int MaxCrowds = 8;
    private const float ThreatPenalty = 15f;
    private const float RoamMargin = 8f;
    private const float DodgeWeight = 6f;
    private const float DodgeMinSpeed = 2f;
    private const float DangerMargin = 3f;
    private const float AvoidWeight = 2f;
    private const float VelocitySmoothing = 0.2f;
    private const float RoamArrivedDistance = 2f;

    // An armed crowd still picks up a nearby loner while its prey is this many toss distances away.
    private const float FarPreyFactor = 2f;

    // A place this share of the danger radius from a threat is too near to go to.
    private const float ThreatenedShare = 0.8f;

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
    private float startOpenSeconds;
    private bool released;
    private readonly Vec3[] lastCenters = new Vec3[MaxCrowds];
    private readonly Vec3[] crowdVelocities = new Vec3[MaxCrowds];
    private bool haveCenters;
    private PL_TossedItem? ownToss;
    private float danger = 11f;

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
        startOpenSeconds = 0f;
        released = false;
        haveCenters = false;
        ownToss = null;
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

        if (startOpenSeconds < startDelay)
        {
            startOpenSeconds += Time.unscaledDeltaTime;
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
        TrackCrowds(m);
        // Keep out of the reach of this level's bots, with room to step aside.
        float botReach = m.levelsController.level?.botTuning.tossRange ?? BotTuning.Default.tossRange;
        danger = MathF.Max(dangerRadius, botReach + DangerMargin);
        bool tutorialHold = m.levelsController.level is PL_TutorialLevel { tutorialState: 2 };
        if (me.isHaveTossedItem && FindTossTarget(m, me, leader, tutorialHold ? float.PositiveInfinity : tossDistance) is { } victim)
        {
            Vec3 aim = Flat(Lead(m, victim, leader) - leader);
            if (aim.LengthSquared() > 0.25f)
            {
                // Point the stick at where the prey will be, then let go: the release tosses along that aim.
                ownToss = me.tossedItem;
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
        // As soon as the crowd holds an item: a toss during the carry leaves from where the item is.
        PL_Group? best = Nearest.Find(m.groupsController.botGroups, leader, 0, static (g, _) => g.isHavePersons, static g => g.visualCenter, flat: true, maxDistance: reach);

        // A path that bends means an obstacle stands in the line of the throw.
        if (best is not null && NavMesh.CalculatePath(leader, best.visualCenter, tempPathToss) && tempPathToss.cornerCount > 2)
        {
            return null;
        }

        return best;
    }

    /// <summary>Where a crowd will be when an item thrown now reaches it, from its recent motion.</summary>
    private Vec3 Lead(PL_MainController m, PL_Group target, Vec3 from)
    {
        int i = m.groupsController.groups.IndexOf(target);
        Vec3 at = target.visualCenter;
        if (i < 0 || i >= MaxCrowds || !haveCenters)
        {
            return at;
        }

        // Two passes: the flight time to where it is, then to where it will be.
        Vec3 v = crowdVelocities[i];
        Vec3 ahead = at;
        for (int pass = 0; pass < 2; pass++)
        {
            float t = FlatDistance(ahead, from) / tossSpeed;
            ahead = at + v * t;
        }

        return ahead;
    }

    private void TrackCrowds(PL_MainController m)
    {
        List<PL_Group> groups = m.groupsController.groups;
        float dt = Time.deltaTime;
        for (int i = 0; i < groups.Count && i < MaxCrowds; i++)
        {
            Vec3 c = groups[i].isHavePersons ? Flat(groups[i].visualCenter) : lastCenters[i];
            if (haveCenters && dt > 0f)
            {
                // Smoothed: a crowd's centre jumps a little with every recruit and every loss.
                crowdVelocities[i] = Vec3.Lerp(crowdVelocities[i], (c - lastCenters[i]) / dt, VelocitySmoothing);
            }
            else
            {
                crowdVelocities[i] = Vec3.Zero;
            }

            lastCenters[i] = c;
        }

        haveCenters = true;
    }

    private bool IsGoalValid(PL_Group me, Vec3 leader) => goal switch
    {
        Goal.Loner => goalPerson.Exists() && goalPerson.isAlive && !goalPerson.isHaveGroup && goalPerson.gameObject.activeInHierarchy,
        Goal.Item => !me.isHaveTossedItem && goalItem.Exists() && goalItem.state == PL_TossedItem_State.StayOnGround
            && goalItem.weight <= me.persons.Count,
        Goal.Attack => me.isHaveTossedItem && goalGroup.Exists() && goalGroup.isHavePersons,
        Goal.Roam => Flat(roamPoint - leader).LengthSquared() > RoamArrivedDistance * RoamArrivedDistance,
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
                    && FlatDistance(prey.visualCenter, leader) > tossDistance * FarPreyFactor)))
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
        // Within the level's floor, clear of its walls.
        Vec2 half = (m.levelsController.level?.arenaSize ?? new Vec2(60f, 60f)) / 2f - new Vec2(RoamMargin, RoamMargin);
        half = Vec2.Max(half, new Vec2(1f, 1f));
        float x = GameRandom.Range(-half.X, half.X);
        float z = GameRandom.Range(-half.Y, half.Y);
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
        var rule = new ThreatRule(this, m, me);
        return Nearest.Find(persons, leader, rule, static (p, r) => IsLoner(p) && !r.brain.IsThreatened(r.m, r.me, p.transform.position), static p => p.transform.position, flat: true)
            ?? Nearest.Find(persons, leader, 0, static (p, _) => IsLoner(p), static p => p.transform.position, flat: true);
    }

    private static bool IsLoner(PL_Person p) => p.isAlive && !p.isHaveGroup && p.gameObject.activeInHierarchy;

    /// <summary>What the searches that avoid armed crowds need to know.</summary>
    private readonly record struct ThreatRule(PL_Autoplay brain, PL_MainController m, PL_Group me);

    private PL_TossedItem? ChooseItem(PL_MainController m, PL_Group me, Vec3 leader, int n)
    {
        List<PL_TossedItem> items = m.tossedItemsController.tossedItems;
        var rule = new ThreatRule(this, m, me);
        PL_TossedItem? heaviest = null;
        float heaviestSqr = float.PositiveInfinity;
        float radiusSqr = itemSearchRadius * itemSearchRadius;
        for (int i = 0; i < items.Count; i++)
        {
            PL_TossedItem item = items[i];
            if (!IsSafeItem(item, rule))
            {
                continue;
            }

            float d = Flat(item.transform.position - leader).LengthSquared();
            if (d <= radiusSqr && (heaviest is null || item.weight > heaviest.weight || (item.weight == heaviest.weight && d < heaviestSqr)))
            {
                heaviestSqr = d;
                heaviest = item;
            }
        }

        return heaviest ?? Nearest.Find(items, leader, rule, static (item, r) => IsSafeItem(item, r), static item => item.transform.position, flat: true);
    }

    private static bool IsSafeItem(PL_TossedItem item, ThreatRule r) =>
        item.Exists() && item.state == PL_TossedItem_State.StayOnGround && item.weight <= r.me.persons.Count
        && !r.brain.IsThreatened(r.m, r.me, item.transform.position);

    private PL_Group? ChoosePrey(PL_MainController m, PL_Group me, Vec3 leader)
    {
        // An armed, bigger crowd tosses first: go for it only when nothing else is near.
        List<PL_Group> bots = m.groupsController.botGroups;
        PL_Group? calm = Nearest.Find(bots, leader, me, static (g, self) => g.isHavePersons && !IsThreat(g, self), static g => g.visualCenter, flat: true);
        PL_Group? armed = Nearest.Find(bots, leader, me, static (g, self) => IsThreat(g, self), static g => g.visualCenter, flat: true);
        if (calm is null || armed is null)
        {
            return calm ?? armed;
        }

        return FlatDistance(calm.visualCenter, leader) <= FlatDistance(armed.visualCenter, leader) + ThreatPenalty ? calm : armed;
    }

    private static bool IsThreat(PL_Group g, PL_Group me) =>
        g != me && g.isHavePersons && g.isHaveTossedItem && (!me.isHaveTossedItem || g.persons.Count > me.persons.Count);

    private bool IsThreatened(PL_MainController m, PL_Group me, Vec3 at)
    {
        List<PL_Group> bots = m.groupsController.botGroups;
        float r = danger * ThreatenedShare;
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

    private static PL_Group? NearestThreat(PL_MainController m, PL_Group me, Vec3 leader) =>
        Nearest.Find(m.groupsController.botGroups, leader, me, static (g, self) => IsThreat(g, self), static g => g.visualCenter, flat: true);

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
        dir += Dodge(m, me, leader);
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
            if (d >= danger || d < 1e-3f)
            {
                continue;
            }

            push += away / d * (1f - d / danger) * AvoidWeight;
        }

        return push;
    }

    /// <summary>A step sideways out of the path of any flying item but the crowd's own.</summary>
    private Vec3 Dodge(PL_MainController m, PL_Group me, Vec3 leader)
    {
        List<PL_TossedItem> items = m.tossedItemsController.tossedItems;
        Vec3 push = Vec3.Zero;
        float reach = me.visualRadius + dodgeMargin;
        for (int i = 0; i < items.Count; i++)
        {
            PL_TossedItem item = items[i];
            if (item == ownToss || !item.Exists() || item.state != PL_TossedItem_State.Fly)
            {
                continue;
            }

            Vec3 v = Flat(item.rb.velocity);
            float speedSqr = v.LengthSquared();
            if (speedSqr < DodgeMinSpeed * DodgeMinSpeed)
            {
                continue;
            }

            Vec3 at = Flat(item.transform.position);
            float t = Vec3.Dot(Flat(me.visualCenter) - at, v) / speedSqr;
            if (t < 0f || t > dodgeLookAhead)
            {
                continue;
            }

            Vec3 miss = Flat(me.visualCenter) - (at + v * t);
            float d = miss.Length();
            if (d >= reach)
            {
                continue;
            }

            // Dead on: either side will do; take the one square to the flight.
            Vec3 side = d > 1e-3f ? miss / d : Vec3.Normalize(new Vec3(-v.Z, 0f, v.X));
            push += side * (1f - d / reach) * DodgeWeight;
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
