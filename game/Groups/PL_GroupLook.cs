using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Groups;
using Korvel.Pelmora.Settings;

namespace Korvel.Pelmora;

/// <summary>
/// How a crowd looks, on top of what the rules place: its ground disc sized to the crowd's robust extent
/// (the reach the rules use stays on the trigger), its colours from the palette the settings choose, and
/// for the player's crowd an outline on every member and a halo over the leader. Runs after the crowds
/// have moved, and only reads the match.
/// </summary>
public sealed class PL_GroupLook : Behaviour
{
    /// <summary>The outline of the player's persons.</summary>
    public static readonly ColorRGBA PlayerOutline = new(1f, 1f, 1f, 1f);

    private float[] distances = new float[64];
    private int outlinedCount;
    private PL_Person? outlinedLast;

    /// <summary>The crowd dressed.</summary>
    public PL_Group group = null!;

    /// <summary>Its index in the palette.</summary>
    public int paletteIndex;

    /// <summary>The halo over the leader, or null (bots).</summary>
    public Transform? leaderMarker;

    /// <summary>Height of the halo over the leader's feet.</summary>
    public float leaderMarkerHeight = 1.45f;

    /// <summary>Whether the colours now worn are the colour-blind set; set with them.</summary>
    public bool colourBlind;

    /// <summary>The disc's radius this frame, world units (margin included).</summary>
    [NotCopied]
    public float discRadius;

    /// <summary>Makes room for the distances of <paramref name="count"/> members.</summary>
    public void Reserve(int count)
    {
        if (distances.Length < count)
        {
            distances = new float[count];
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        List<PL_Person> persons = group.persons;
        if (persons.Count == 0)
        {
            return;
        }

        FollowPalette();
        FitDisc(persons);
        if (group.isPlayer)
        {
            OutlineMembers(persons);
        }

        if (leaderMarker is not null)
        {
            leaderMarker.position = persons[0].transform.position + new Vec3(0f, leaderMarkerHeight, 0f);
        }
    }

    // Members join at the end of the list and nothing else draws a person's outline, so while the count
    // and the last member are as outlined, every member still wears it (one gone and one come moves
    // the last), and the walk over the crowd is skipped.
    private void OutlineMembers(List<PL_Person> persons)
    {
        if (persons.Count == outlinedCount && ReferenceEquals(persons[^1], outlinedLast))
        {
            return;
        }

        for (int i = 0; i < persons.Count; i++)
        {
            persons[i].skinnedMeshRenderer.outline = PlayerOutline;
        }

        outlinedCount = persons.Count;
        outlinedLast = persons[^1];
    }

    private void FitDisc(List<PL_Person> persons)
    {
        if (distances.Length < persons.Count)
        {
            distances = new float[Math.Max(persons.Count, distances.Length * 2)];
        }

        Vec3 centre = group.visualCenter;
        for (int i = 0; i < persons.Count; i++)
        {
            distances[i] = Vec3.Distance(persons[i].transform.position, centre);
        }

        float reach = CrowdExtent.Radius(distances.AsSpan(0, persons.Count), CrowdExtent.FormationRadius(group.groupPositions, persons.Count));
        discRadius = reach + group.additionalVisualRadius;

        // The disc hangs under the trigger's visual, which the rules scale to the full reach.
        Transform disc = group.downCircleRenderer.transform;
        float parentScale = MathF.Max(group.visualRadius, 1e-3f);
        float scale = 2f * discRadius / parentScale;
        disc.localScale = new Vec3(scale, 1f, scale);
    }

    // A change in the settings recolours the crowd at once, members and disc.
    private void FollowPalette()
    {
        bool wanted = GameSettings.Current.colourBlindPalette;
        if (wanted == colourBlind)
        {
            return;
        }

        colourBlind = wanted;
        ColorRGBA colour = CrowdPalette.Crowd(wanted, paletteIndex);
        group.color = colour;
        group.colorForPersons = CrowdPalette.Persons(colour);
        Material disc = group.downCircleRenderer.material;
        disc.color = colour.WithAlpha(disc.color.a);
        List<PL_Person> persons = group.persons;
        for (int i = 0; i < persons.Count; i++)
        {
            List<Renderer> renderers = persons[i].coloredRenderers;
            for (int k = 0; k < renderers.Count; k++)
            {
                renderers[k].material.color = group.colorForPersons;
            }
        }
    }
}
