using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// What a player sees on top of the rules: sparks where a flying item knocks persons down, their rag dolls
/// thrown along its flight, a jolt of the view when a hit lands near the player, and confetti over the
/// player's crowd on a win. The effects are seeded on their own, so the match plays out as it would
/// without them; only the fallen bodies move differently, and they touch nothing but floor and walls.
/// </summary>
public sealed class PL_MatchEffects : Behaviour
{
    // Knock-downs farther than this from the player's crowd do not shake the view.
    private const float ShakeDistance = 22f;

    private readonly List<PL_TossedItem> watched = new();
    private Action<PL_TossedItem, PL_Person>? onKnockDown;

    /// <summary>The main controller; set when the scene is built.</summary>
    public PL_MainController mc = null!;

    /// <summary>The pool of knock-down sparks.</summary>
    public ParticlesPool sparks = null!;

    /// <summary>The pool of victory confetti.</summary>
    public ParticlesPool confetti = null!;

    /// <summary>The shake of the view.</summary>
    public PL_CameraShake shake = null!;

    /// <summary>Speed given to a fallen body along the item's flight, units per second.</summary>
    public float flingSpeed = 5f;

    /// <summary>Upward speed given to a fallen body, units per second.</summary>
    public float flingLift = 3.5f;

    /// <summary>Trauma one knock-down near the player adds to the shake.</summary>
    public float traumaPerKnockDown = 0.22f;

    /// <inheritdoc />
    protected override void Awake() => onKnockDown = KnockedDown;

    /// <inheritdoc />
    protected override void Start() => mc.gameState.OnGameStateChanged.Subscribe(StateChanged);

    private void StateChanged(GameStateEnum state, List<object>? parameters)
    {
        if (state == GameStateEnum.Start)
        {
            List<PL_TossedItem> items = mc.tossedItemsController.tossedItems;
            for (int i = 0; i < items.Count; i++)
            {
                if (!watched.Contains(items[i]))
                {
                    items[i].OnKnockDown.Subscribe(onKnockDown!);
                    watched.Add(items[i]);
                }
            }
        }
        else if (state == GameStateEnum.GameOver && mc.gameOver.IsWinType(mc.gameOver.result))
        {
            PL_Group player = mc.groupsController.playerGroup;
            Vec3 at = player.isHavePersons ? player.visualCenter : mc.camera.transform.position + (mc.camera.transform.forward * 8f);
            confetti.GetFreeParticle()?.Play(at + new Vec3(0f, 0.5f, 0f));
        }
    }

    private void KnockedDown(PL_TossedItem item, PL_Person person)
    {
        Vec3 at = person.transform.position;
        sparks.GetFreeParticle()?.Play(at + new Vec3(0f, 0.6f, 0f));
        Fling(item, person);
        PL_Group player = mc.groupsController.playerGroup;
        if (player.isHavePersons && Vec3.Distance(player.visualCenter, at) <= ShakeDistance)
        {
            shake.Add(traumaPerKnockDown);
        }
    }

    // The body flies on from the hit, along the item's flight.
    private void Fling(PL_TossedItem item, PL_Person person)
    {
        Vec3 along = item.rb.velocity;
        along.Y = 0f;
        along = along.LengthSquared() > 1e-6f ? Vec3.Normalize(along) : Vec3.Zero;
        Vec3 push = (along * flingSpeed) + new Vec3(0f, flingLift, 0f);
        List<Rigidbody> bodies = person.ragdoll.rbs;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Exists() && !bodies[i].isKinematic)
            {
                bodies[i].AddForce(push, ForceMode.VelocityChange);
            }
        }
    }
}
