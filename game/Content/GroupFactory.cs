/*
 * Assembles one crowd as a tree of game objects and returns the PL_Group that ties it together.
 * Create builds the root, the formation, the pick-up trigger with its ground disc and the aim
 * arrow, storing the main components in the group's fields as it goes. Index 0 takes the player's
 * path, with rim, halo and player aim and mover; other indices get the bot aim, a timer and the
 * bot mover. The root is still inactive on return, so the caller has to switch it on.
 */
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Rendering;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora.Content;

/// <summary>Makes the crowds of the scene: the player's and the bots', each with its colours, layer, formation, trigger, aim and mover.</summary>
public static class GroupFactory
{
    /// <summary>
    /// Both ring meshes are built once and shared by later calls; size and colour are set on the
    /// objects that show them.
    /// </summary>
    private static readonly Mesh Rim = Mesh.CreateRing(0.44f);
    private static readonly Mesh Halo = Mesh.CreateRing(0.3f);

    /// <summary>The gold of the halo over the player's leader.</summary>
    public static readonly ColorRGBA LeaderGold = new(1f, 0.84f, 0.2f);

    /// <summary>Ring counts of a formation with at least the given number of places: 1, 6, 12, 18, ...</summary>
    public static int[] RingsFor(int places)
    {
        // Whole rings are added until the total reaches the request, so the result can hold more:
        // 20 places give 1 + 6 + 12 + 18 = 37, since three rings hold only 19. A request of 1 or
        // less skips the loop and gives the single centre place.
        var rings = new List<int> { 1 };
        int total = 1;
        for (int i = 1; total < places; i++)
        {
            rings.Add(6 * i);
            total += 6 * i;
        }

        return rings.ToArray();
    }

    /// <summary>Makes one crowd object (inactive) under a parent.</summary>
    public static PL_Group Create(Transform parent, int index, int formationPlaces)
    {
        bool isPlayer = index == 0;
        GameObject go = GameObject.Create(isPlayer ? "Group_Player" : "Group_Bot" + index, parent);
        // Switched off before the components are added, so the crowd is not active while half
        // wired.
        go.SetActive(false);
        PL_Group group = go.AddComponent<PL_Group>();
        // Keep index within 0 to 7: that gives layers 8 to 15, the ones ApplyMatrix sets up for
        // crowds. Index 8 would give layer 16, which meets nothing.
        group.layerIndex = Layers.FirstGroup + index;
        ColorRGBA colour = CrowdPalette.Crowd(Settings.GameSettings.Current.colourBlindPalette, index);
        group.color = colour;
        group.colorForPersons = CrowdPalette.Persons(colour);
        group.groupName = isPlayer ? "You" : "Bot" + index;

        GameObject formation = GameObject.Create("Formation", go.transform);
        PL_GroupPositions positions = formation.AddComponent<PL_GroupPositions>();
        positions.countsInCircles = RingsFor(formationPlaces);
        positions.distanceBetweenCircles = 1f;
        positions.isNeedGenerateTransforms = false;
        // Takes no arguments, so the ring counts and spacing must already be set on the component.
        positions.CalculateVectors();
        group.groupPositions = positions;

        GameObject triggerObject = GameObject.Create("Trigger", go.transform);
        triggerObject.layer = Layers.PickUp;
        Rigidbody triggerBody = triggerObject.AddComponent<Rigidbody>();
        triggerBody.isKinematic = true;
        triggerBody.useGravity = false;
        PL_GroupTrigger trigger = triggerObject.AddComponent<PL_GroupTrigger>();
        GameObject radius = GameObject.Create("Radius", triggerObject.transform);
        radius.layer = Layers.PickUp;
        SphereCollider reach = radius.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        // With a reach of 1, the scale of the Radius object is itself the reach. The disc hangs
        // below that object, so scaling trigger.visualTr resizes collider and disc together.
        reach.radius = 1f;
        GameObject circle = GameObject.Create("GroundCircle", radius.transform);
        circle.transform.localPosition = new Vec3(0f, 0.02f, 0f);
        circle.transform.localScale = new Vec3(2f, 1f, 2f);
        MeshRenderer circleRenderer = circle.AddComponent<MeshRenderer>();
        circleRenderer.mesh = Mesh.Disc;
        circleRenderer.castShadow = false;
        circleRenderer.sharedMaterial = new Material(colour.WithAlpha(0.28f), "GroundCircle");
        trigger.visualTr = radius.transform;
        PL_GroupLook look = go.AddComponent<PL_GroupLook>();
        look.group = group;
        // Index and palette mode are the same pair that picked the group's colour above; keep them
        // in step.
        look.paletteIndex = index;
        look.colourBlind = Settings.GameSettings.Current.colourBlindPalette;
        if (isPlayer)
        {
            // A bright rim round the player's disc, and a halo over its leader.
            GameObject rim = GameObject.Create("Rim", circle.transform);
            // Adds to the disc's own 0.02, putting the rim 0.03 up so that it draws clear of the
            // disc.
            rim.transform.localPosition = new Vec3(0f, 0.01f, 0f);
            MeshRenderer rimRenderer = rim.AddComponent<MeshRenderer>();
            rimRenderer.mesh = Rim;
            rimRenderer.castShadow = false;
            rimRenderer.sharedMaterial = new Material(ColorRGBA.Lerp(colour, ColorRGBA.white, 0.55f).WithAlpha(0.9f), "GroundRim");
            // Parented to the crowd's root, not to the disc, so resizing the trigger leaves the
            // halo's size alone.
            GameObject halo = GameObject.Create("LeaderHalo", go.transform);
            halo.transform.localScale = new Vec3(0.55f, 1f, 0.55f);
            MeshRenderer haloRenderer = halo.AddComponent<MeshRenderer>();
            haloRenderer.mesh = Halo;
            haloRenderer.castShadow = false;
            haloRenderer.sharedMaterial = new Material(LeaderGold, "LeaderHalo");
            look.leaderMarker = halo.transform;
        }

        group.trigger = trigger;
        group.downCircleRenderer = circleRenderer;

        GameObject arrow = GameObject.Create("Arrow", go.transform);
        GameObject arrowLook = GameObject.Create("Look", arrow.transform);
        // The offset sits on a child, so turning the Arrow pivot swings the shape round the crowd
        // at a distance of 2.2.
        arrowLook.transform.localPosition = new Vec3(0f, 0f, 2.2f);
        arrowLook.transform.localScale = new Vec3(1.2f, 1f, 2.4f);
        MeshRenderer arrowRenderer = arrowLook.AddComponent<MeshRenderer>();
        arrowRenderer.mesh = Mesh.Arrow;
        arrowRenderer.castShadow = false;
        arrowRenderer.sharedMaterial = new Material(new ColorRGBA(1f, 1f, 1f, 0.85f), "AimArrow");

        if (isPlayer)
        {
            PL_GroupAim_Player aim = go.AddComponent<PL_GroupAim_Player>();
            aim.isArrowEnabled = true;
            aim.arrowPivot = arrow.transform;
            aim.arrowOffset = new Vec3(0f, 0.08f, 0f);
            group.aim = aim;
            group.mover = go.AddComponent<PL_GroupMover_Player>();
        }
        else
        {
            PL_GroupAim_Bot aim = go.AddComponent<PL_GroupAim_Bot>();
            // Bots get the arrow objects too, but with the arrow disabled.
            aim.isArrowEnabled = false;
            aim.arrowPivot = arrow.transform;
            aim.accuracy = 0.5f;
            group.aim = aim;
            // Each bot crowd owns its timer, which starts by itself, restarts, and reaches its
            // mover as timer_UpdateTarget.
            Timer timer = go.AddComponent<Timer>();
            timer.maxTimeValue = 0.5f;
            timer.isActivateOnStart = true;
            timer.isReactivateTimer = true;
            PL_GroupMover_Bot mover = go.AddComponent<PL_GroupMover_Bot>();
            mover.timer_UpdateTarget = timer;
            group.mover = mover;
        }

        return group;
    }
}
