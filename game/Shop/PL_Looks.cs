using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.Engine.Rendering;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// The looks of the shop and the ones the player wears, one of each kind, saved in the preference store by
/// id. Every frame the worn looks go onto the player's crowd (bodies, ground disc, carried or tossed item),
/// so a choice shows at once and recruits wear it from the frame they join.
/// </summary>
public class PL_Looks : Behaviour, IController
{
    /// <summary>Prefix of the preference keys of the worn looks, one per kind.</summary>
    public const string WornKeyPrefix = "Pelmora_Look_";

    private static readonly PL_LookKind[] Kinds = Enum.GetValues<PL_LookKind>();
    private static readonly string[] WornKeys = MakeWornKeys();

    private readonly Dictionary<PL_TossedItem, Renderer?> itemRenderers = new(ReferenceEqualityComparer.Instance);
    private PL_MainController? mc;
    private RenderLook bodyLook;
    private RenderLook discLook;
    private RenderLook trailLook;
    private bool isLookRead;

    /// <summary>Every look on sale, in shop order.</summary>
    public List<PL_ShopItem> items { get; } = PL_ShopCatalogue.Create();

    /// <inheritdoc />
    public void Init(MainController mainController)
    {
        mc = (PL_MainController)mainController;
        BindLocks(mc.currencies);
    }

    /// <summary>Makes the items' locks pay with these currencies (also for tests without a main controller).</summary>
    public void BindLocks(Currencies currencies)
    {
        for (int i = 0; i < items.Count; i++)
        {
            items[i].BindLocks(currencies);
        }

        isLookRead = false;
    }

    /// <summary>Nothing: looks do not follow the game states.</summary>
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
    }

    /// <summary>The look by id, or null.</summary>
    public PL_ShopItem? Find(string id)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].id == id)
            {
                return items[i];
            }
        }

        return null;
    }

    /// <summary>The worn look of a kind: null when none is saved, or when the saved id is unknown or still locked.</summary>
    public PL_ShopItem? Worn(PL_LookKind kind)
    {
        string id = Prefs.GetString(WornKeys[(int)kind], "");
        PL_ShopItem? item = id.Length == 0 ? null : Find(id);
        return item is not null && item.kind == kind && item.isUnlocked ? item : null;
    }

    /// <summary>True when the look is worn.</summary>
    public bool IsWorn(PL_ShopItem item) => ReferenceEquals(Worn(item.kind), item);

    /// <summary>Wears an unlocked look (in place of the one of its kind) and saves the choice; false for a locked one.</summary>
    public bool Wear(PL_ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.isUnlocked)
        {
            return false;
        }

        Prefs.SetString(WornKeys[(int)item.kind], item.id);
        LooksChanged();
        return true;
    }

    /// <summary>Takes off the look of a kind and saves that.</summary>
    public void TakeOff(PL_LookKind kind)
    {
        Prefs.SetString(WornKeys[(int)kind], "");
        LooksChanged();
    }

    /// <summary>What the player's persons, ground disc and items wear now.</summary>
    public (RenderLook body, RenderLook disc, RenderLook trail) WornLooks()
    {
        ReadLooks();
        return (bodyLook, discLook, trailLook);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (mc is null || !mc.groupsController.Exists() || mc.groupsController.playerGroup is not { } player || !player.Exists())
        {
            return;
        }

        ReadLooks();
        List<PL_Person> persons = player.persons;
        for (int i = 0; i < persons.Count; i++)
        {
            SkinnedMeshRenderer? body = persons[i].skinnedMeshRenderer;
            if (body is not null && body.look != bodyLook)
            {
                body.look = bodyLook;
            }
        }

        if (player.downCircleRenderer.Exists() && player.downCircleRenderer.look != discLook)
        {
            player.downCircleRenderer.look = discLook;
        }

        List<PL_TossedItem> tossed = mc.tossedItemsController.tossedItems;
        for (int i = 0; i < tossed.Count; i++)
        {
            PL_TossedItem item = tossed[i];
            if (!item.Exists())
            {
                continue;
            }

            Renderer? r = RendererOf(item);
            bool isPlayers = ReferenceEquals(item.group, player) || (item.state == PL_TossedItem_State.Fly && ReferenceEquals(item.tossedBy, player));
            RenderLook wanted = isPlayers ? trailLook : default;
            if (r is not null && r.look != wanted)
            {
                r.look = wanted;
            }
        }
    }

    private void LooksChanged() => isLookRead = false;

    private void ReadLooks()
    {
        if (isLookRead)
        {
            return;
        }

        isLookRead = true;
        bodyLook = default;
        discLook = default;
        trailLook = default;
        Worn(PL_LookKind.Skin)?.AddTo(ref bodyLook);
        Worn(PL_LookKind.Hat)?.AddTo(ref bodyLook);
        Worn(PL_LookKind.Disc)?.AddTo(ref discLook);
        Worn(PL_LookKind.Trail)?.AddTo(ref trailLook);
    }

    private Renderer? RendererOf(PL_TossedItem item)
    {
        if (!itemRenderers.TryGetValue(item, out Renderer? r))
        {
            r = item.GetComponentInChildren<Renderer>();
            itemRenderers.Add(item, r);
        }

        return r;
    }

    private static string[] MakeWornKeys()
    {
        var keys = new string[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            keys[i] = WornKeyPrefix + Kinds[i];
        }

        return keys;
    }
}
