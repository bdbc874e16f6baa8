using Korvel.Engine.Mathematics;
using Korvel.Engine.Rendering;

namespace Korvel.Pelmora;

/// <summary>
/// The looks on sale and their prices, in shop order (by kind). docs/economy.md states the balance these
/// prices make with the match payouts; change both together.
/// </summary>
public static class PL_ShopCatalogue
{
    /// <summary>A new list of every look, without locks.</summary>
    public static List<PL_ShopItem> Create() =>
    [
        new("skin_lemon", PL_LookKind.Skin, "Lemon shirt", new ColorRGBA(1f, 0.92f, 0.2f), PL_PriceKind.Money, 100) { bodyPattern = LookBodyPattern.Shirt },
        new("skin_stripes", PL_LookKind.Skin, "Stripes", new ColorRGBA(0.12f, 0.12f, 0.16f), PL_PriceKind.Money, 400) { bodyPattern = LookBodyPattern.Stripes },
        new("skin_pink", PL_LookKind.Skin, "Pink shirt", new ColorRGBA(1f, 0.45f, 0.72f), PL_PriceKind.Money, 600) { bodyPattern = LookBodyPattern.Shirt },
        new("skin_gloves", PL_LookKind.Skin, "Red gloves", new ColorRGBA(0.9f, 0.15f, 0.2f), PL_PriceKind.Crystals, 3) { bodyPattern = LookBodyPattern.Gloves },

        new("hat_cap", PL_LookKind.Hat, "Cap", new ColorRGBA(0.85f, 0.2f, 0.2f), PL_PriceKind.Money, 250) { accessory = LookAccessory.Cap },
        new("hat_beanie", PL_LookKind.Hat, "Beanie", new ColorRGBA(0.3f, 0.75f, 0.35f), PL_PriceKind.Adverts, 2, fallbackPrice: 500) { accessory = LookAccessory.Beanie },
        new("hat_top", PL_LookKind.Hat, "Top hat", new ColorRGBA(0.12f, 0.12f, 0.14f), PL_PriceKind.Money, 800) { accessory = LookAccessory.TopHat },
        new("hat_ears", PL_LookKind.Hat, "Bunny ears", new ColorRGBA(1f, 0.7f, 0.82f), PL_PriceKind.Adverts, 3, fallbackPrice: 900) { accessory = LookAccessory.Ears },
        new("hat_crown", PL_LookKind.Hat, "Crown", new ColorRGBA(1f, 0.8f, 0.15f), PL_PriceKind.Crystals, 5) { accessory = LookAccessory.Crown },

        new("disc_rim", PL_LookKind.Disc, "Bright rim", new ColorRGBA(1f, 1f, 1f), PL_PriceKind.Money, 200) { surfacePattern = LookSurfacePattern.Rim },
        new("disc_spokes", PL_LookKind.Disc, "Sun rays", new ColorRGBA(1f, 0.85f, 0.25f), PL_PriceKind.Money, 500) { surfacePattern = LookSurfacePattern.Spokes },
        new("disc_dots", PL_LookKind.Disc, "Pink dots", new ColorRGBA(1f, 0.45f, 0.75f), PL_PriceKind.Adverts, 2, fallbackPrice: 600) { surfacePattern = LookSurfacePattern.Dots },

        new("trail_puffs", PL_LookKind.Trail, "Cloud trail", new ColorRGBA(1f, 1f, 1f), PL_PriceKind.Money, 300) { trail = LookTrail.Puffs },
        new("trail_sparks", PL_LookKind.Trail, "Sparks", new ColorRGBA(1f, 0.55f, 0.15f), PL_PriceKind.Crystals, 4) { trail = LookTrail.Sparks },
    ];
}
