using Korvel.Engine.Animation;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Rendering;

namespace Korvel.Pelmora.Content;

/// <summary>The person template: agent, animator, rag-doll skeleton, hit trigger, body skins.</summary>
public static class PersonTemplate
{
    /// <summary>A person's height in world units.</summary>
    public const float Height = 1.1f;

    /// <summary>The agent's radius: crowds pack this close.</summary>
    public const float Radius = 0.32f;

    /// <summary>Height of the hit volume: taller than the body, so an item tossed from above a crowd still knocks down the persons it flies over.</summary>
    public const float HitHeight = 2.6f;

    /// <summary>The colour of a person that belongs to no crowd.</summary>
    public static readonly ColorRGBA LonerColor = new(0.62f, 0.62f, 0.64f);

    /// <summary>The body skins.</summary>
    public static readonly string[] Skins = ["Round", "Tall", "Stocky", "Slim"];

    /// <summary>Builds the template.</summary>
    public static GameObject Build()
    {
        GameObject root = GameObject.CreateTemplate("Person");
        root.layer = Layers.Loners;

        NavMeshAgent agent = root.AddComponent<NavMeshAgent>();
        agent.radius = Radius;
        agent.speed = 4f;
        agent.acceleration = 40f;
        agent.angularSpeed = 900f;
        // Below the 0.01 at which a person counts as arrived, so settled members turn idle.
        agent.stoppingDistance = 0.005f;
        agent.autoBraking = true;

        Animator animator = root.AddComponent<Animator>();
        PL_PersonAnimator personAnimator = root.AddComponent<PL_PersonAnimator>();
        personAnimator.animator = animator;

        GameObject body = GameObject.Create("Body", root.transform);
        body.layer = Layers.Loners;
        SkinnedMeshRenderer skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = Mesh.Body(Skins[0]);
        skin.sharedMaterial = new Material(LonerColor, "PersonBody");

        GameObject trigger = GameObject.Create("HitTrigger", root.transform);
        trigger.layer = Layers.Loners;
        Rigidbody triggerBody = trigger.AddComponent<Rigidbody>();
        triggerBody.isKinematic = true;
        triggerBody.useGravity = false;
        CapsuleCollider hit = trigger.AddComponent<CapsuleCollider>();
        hit.isTrigger = true;
        hit.radius = Radius;
        hit.height = HitHeight;
        hit.direction = 1;
        hit.center = new Vec3(0f, HitHeight / 2f, 0f);

        // The skeleton is borrowed from the level's pool at death (BuildSkeleton).
        PL_PersonRagdoll ragdoll = root.AddComponent<PL_PersonRagdoll>();
        ragdoll.trigger = trigger;
        ragdoll.isAllKinematic = true;

        PL_Person person = root.AddComponent<PL_Person>();
        person.ragdoll = ragdoll;
        person.navMeshAgent = agent;
        person.animator = personAnimator;
        person.skinnedMeshRenderer = skin;
        person.coloredRenderers.Add(skin);
        for (int i = 0; i < Skins.Length; i++)
        {
            person.skinsMeshes.Add(Mesh.Body(Skins[i]));
        }

        ragdoll.person = person;
        return root;
    }

    /// <summary>The rag-doll skeleton of a person, switched off, on the layer of the dead.</summary>
    public static GameObject BuildSkeleton()
    {
        GameObject holder = GameObject.CreateTemplate("PersonSkeleton");
        RagdollSkeleton skeleton = RagdollBuilder.Build(holder.transform, Height, 10f, Layers.Dead);
        skeleton.root.SetActive(false);
        return skeleton.root;
    }
}
