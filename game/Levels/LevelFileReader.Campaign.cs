/*
 * Reads the two level fields that the main switch of Parse leaves out: the bots' tuning and the
 * item kinds. ReadCampaignField stores a value it knows and returns true; on false, Parse refuses
 * the property. Tuning relies on the number checks and error paths in the other half of Reader.
 */
using System.Text.Json;
using Korvel.Pelmora.Groups;

namespace Korvel.Pelmora.Levels;

/// <summary>The optional fields of a campaign level: how its bots play and which items it offers.</summary>
public static partial class LevelFileReader
{
    /// <summary>Item templates a level may name; the tutorial's own kind (12) is not among them.</summary>
    public const int ItemKindCount = 12;

    private static bool ReadCampaignField(Reader r, LevelData level, JsonProperty p)
    {
        switch (p.Name)
        {
            case "botTuning":
                level.botTuning = r.Tuning(p.Value, "botTuning");
                return true;
            case "itemKinds":
                // Both bounds are inclusive, so kinds 0 to 11 pass and 12 is refused. An empty
                // array passes too, which means a draw from every kind.
                level.itemKinds = r.Array(p.Value, "itemKinds", (e, f) => r.Int(e, f, 0, ItemKindCount - 1));
                return true;
            default:
                return false;
        }
    }

    private sealed partial class Reader
    {
        public BotTuning Tuning(JsonElement e, string field)
        {
            ExpectKind(e, field, JsonValueKind.Object, "an object");
            // A field left out keeps its standard value. Each pass assigns a changed copy to t, so
            // the shared Default stays as it is.
            BotTuning t = BotTuning.Default;
            foreach (JsonProperty p in e.EnumerateObject())
            {
                string f = field + "." + p.Name;
                t = p.Name switch
                {
                    "accuracy" => t with { accuracy = Number(p.Value, f, 0, 1) },
                    "retargetSeconds" => t with { retargetSeconds = Number(p.Value, f, 0.05f, 10) },
                    "armAt" => t with { armAt = Int(p.Value, f, 1, 200) },
                    "tossRange" => t with { tossRange = Number(p.Value, f, 1, 60) },
                    "speedInGroup" => t with { speedInGroup = Number(p.Value, f, 0.5f, 20) },
                    "speedRun" => t with { speedRun = Number(p.Value, f, 0.5f, 30) },
                    "playerPull" => t with { playerPull = Number(p.Value, f, 0, 60) },
                    _ => throw new LevelFileException(file, f, "is not a bot tuning field"),
                };
            }

            return t;
        }
    }
}
