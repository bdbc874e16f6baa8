using Korvel.Engine.Objects;

namespace Korvel.Pelmora.Content;

/// <summary>The game's object templates, made once and copied into every scene and level.</summary>
public sealed class PelmoraContent
{
    /// <summary>Makes every template.</summary>
    public PelmoraContent()
    {
        Person = PersonTemplate.Build();
        Skeleton = PersonTemplate.BuildSkeleton();
        Items = ItemTemplates.BuildAll();
        JoinEffect = Effects.Joining();
        DeathEffect = Effects.Death();
        TossEffect = Effects.Toss();
        CollisionEffect = Effects.Collision();
        SparksEffect = Effects.Sparks();
        ConfettiEffect = Effects.Confetti();
        // The confetti's cone shoots along its +Z: turned to shoot up.
        ConfettiEffect.transform.localEulerAngles = new Vec3(-90f, 0f, 0f);
    }

    /// <summary>The person template.</summary>
    public GameObject Person { get; }

    /// <summary>The rag-doll skeleton the persons borrow when they die.</summary>
    public GameObject Skeleton { get; }

    /// <summary>The item templates in index order.</summary>
    public GameObject[] Items { get; }

    /// <summary>The effect played when a person joins a crowd.</summary>
    public GameObject JoinEffect { get; }

    /// <summary>The effect played when a person dies.</summary>
    public GameObject DeathEffect { get; }

    /// <summary>The effect played along a toss.</summary>
    public GameObject TossEffect { get; }

    /// <summary>The effect played when an item hits something.</summary>
    public GameObject CollisionEffect { get; }

    /// <summary>The sparks where a flying item knocks a person down.</summary>
    public GameObject SparksEffect { get; }

    /// <summary>The confetti over the player's crowd on a win.</summary>
    public GameObject ConfettiEffect { get; }
}
