namespace Korvel.Engine.Physics;

/// <summary>World-wide physics settings and queries of the current runtime.</summary>
public static class Physics
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The mask ray casts use unless told: every layer but 2 (ignore ray casts).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// Separate worlds a rigid body can ask for (<see cref="Rigidbody.separateWorld"/> 1 to this). A fixed
    /// number rather than the machine's cores, so which bodies share a world is the same in every run;
    /// more than the work crew's lanes, so the lanes share the worlds out evenly between them.
    /// </summary>
    public const int SeparateWorlds = 7;

    private static PhysicsSystem System => PhysicsSystem.Require();

    /// <summary>Gravity in units/s², (0, -9.81, 0) by default.</summary>
    public static Vec3 gravity
    {
        get => System.World.Gravity;
        set => System.World.Gravity = value;
    }

    /// <summary>
    /// Awake bodies from which a step is shared out to the runtime's lanes; never by default, as a shared
    /// step was seen to change a long crowded match's course in a few runs in a hundred. Where it is
    /// wanted, a few hundred is the least worth it: below that, waking the threads costs more than it saves.
    /// </summary>
    public static int sharedStepBodies
    {
        get => System.World.SharedStepBodies;
        set => System.World.SharedStepBodies = value;
    }

    /// <summary>Whether queries see triggers when they ask <see cref="QueryTriggerInteraction.UseGlobal"/>. False by default.</summary>
    public static bool queriesHitTriggers
    {
        get => System.queriesHitTriggers;
        set => System.queriesHitTriggers = value;
    }

    /// <summary>
    /// Makes now what the next step would make for objects switched on since the last one: their
    /// colliders' shapes and their joints. A pool calls it to have its objects' physics built before it is needed.
    /// </summary>
    public static void SyncTransforms() => System.BuildPending();

    /// <summary>
    /// <see cref="SyncTransforms"/> for objects that are switched off right after (a pool being filled):
    /// their shapes are made but left out of the broadphase, which they would only leave again at once.
    /// Call <see cref="SyncTransforms"/> first for anything else switched on; an object left on gets its
    /// shapes into the broadphase at the next step.
    /// </summary>
    public static void SyncTransformsToPark() => System.BuildPendingToPark();

    /// <summary>
    /// Makes room for the contacts of bodies that will be switched on in play (a pool's parked rag dolls):
    /// <paramref name="contactsEach"/> on each, as many in all on the static colliders that
    /// <paramref name="layer"/>, the layer they will be on, meets, and in the world's pool, so that their
    /// contacts allocate nothing when they come; and room for those of them that are parked to come back
    /// all at once. Bodies never switched on are passed by.
    /// </summary>
    public static void ReserveContacts(IReadOnlyList<Rigidbody> bodies, int contactsEach, int layer) => System.ReserveContacts(bodies, contactsEach, layer);

    /// <summary>
    /// Makes room for <paramref name="pairs"/> trigger pairs overlapping at once (a trigger and what it
    /// meets), so that a step with that many, and its trigger hooks, allocate nothing.
    /// </summary>
    public static void ReserveTriggerPairs(int pairs) => System.World.ReserveTriggerPairs(pairs);

    /// <summary>Makes two layers pass through each other (ignore true) or meet again; triggers between them end at the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.World.Layers.SetIgnore(layer1, layer2, ignore);

    /// <summary>True when the two layers have been set to pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => System.World.Layers.GetIgnore(layer1, layer2);

    /// <summary>The mask of layers that meet the given layer.</summary>
    public static int GetLayerCollisionMask(int layer) => System.World.Layers.MaskOf(layer);

    /// <summary>
    /// The nearest collider on a layer of the mask that the ray meets within maxDistance. The direction
    /// need not be normalised; a ray that starts inside a collider does not hit that collider.
    /// </summary>
    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsSystem system = System;
        system.FlushPending();
        bool triggers = queryTriggerInteraction == QueryTriggerInteraction.Collide
            || (queryTriggerInteraction == QueryTriggerInteraction.UseGlobal && system.queriesHitTriggers);
        if (system.Raycast(origin, direction, maxDistance, layerMask, triggers, out RayHitData hit) && hit.Shape.Owner is Collider c)
        {
            hitInfo = new RaycastHit { point = hit.Point, normal = hit.Normal, distance = hit.Distance, collider = c };
            return true;
        }

        hitInfo = default;
        return false;
    }

    /// <summary>True when the ray meets a collider on a layer of the mask within maxDistance.</summary>
    public static bool Raycast(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);
}
