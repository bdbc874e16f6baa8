/*
 * Checks two visual aids that depend on the player's crowd. A solid on the line from the camera to
 * the crowd fades and later recovers, and items light up when the crowd is big enough to carry
 * them. Both tests arrange a real match, let frames pass so that the components update, and then
 * read the renderers' colour or outline.
 */
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Pelmora;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Settings;

namespace Pelmora.Tests.Feel;

/// <summary>The look of a match on top of its rules: see-through obstacles, lit items, the view's shake.</summary>
public sealed class MatchFeelTests
{
    private static readonly float[][] Loners = [[20, 20], [-20, 20], [20, -20], [-20, -20], [25, 0], [-25, 0], [0, 25]];

    [Fact]
    public void A_solid_between_the_camera_and_the_players_crowd_fades_and_comes_back_once_it_is_out_of_the_way()
    {
        using var match = new Match(Match.Level(Loners));
        Match.Place(match.Player.persons[0], 0f, 0f);
        // The camera glides to its place over the crowd first.
        match.Seconds(3f);
        // Eye and crowd are read after the glide, because the box has to stand on the line of
        // sight as it will be during the check.
        Vec3 eye = match.Mc.camera.transform.position;
        Vec3 crowd = match.Player.visualCenter;
        MeshRenderer between = Solid("Between", Vec3.Lerp(eye, crowd, 0.5f));
        // The second box stands off that line and shows that fading is not applied to solids in
        // general.
        MeshRenderer aside = Solid("Aside", new Vec3(18f, 1f, 18f));
        PL_SeeThrough seeThrough = match.Mc.camera.GetComponent<PL_SeeThrough>()!;
        // The boxes are created while the match is already running, so the solids are collected
        // once they exist.
        seeThrough.CollectSolids();

        match.Frames(30);
        // The message gives the eye and crowd positions then and now, because a drift of either
        // would take the box off the line and explain a failure.
        Assert.True(between.color.a < 0.31f, $"alpha {between.color.a}, eye {eye} now {match.Mc.camera.transform.position}, crowd {crowd} now {match.Player.visualCenter}");
        Assert.Equal(1f, aside.color.a);
        Assert.Equal(1, seeThrough.FadedCount);

        // The crowd goes elsewhere and the camera with it.
        Match.Place(match.Player.persons[0], -15f, -15f);
        match.Seconds(3f);
        // The alpha must return to exactly 1, and the faded count to 0, so a recovered solid is no
        // longer tracked as faded.
        Assert.Equal(1f, between.color.a);
        Assert.Equal(0, seeThrough.FadedCount);
    }

    [Fact]
    public void Only_the_items_on_the_ground_that_the_players_crowd_can_carry_now_have_a_rim()
    {
        using var match = new Match(Match.Level(Loners, items: [[5, 5], [-5, 5], [5, -5], [-5, -5], [10, 0], [-10, 0]]));
        match.Grow(match.Player, 3);
        match.Frames(2);

        // These two checks make sure both kinds of item are present. Without them the loop could
        // pass having tested one side alone.
        Assert.Contains(match.Items, i => i.weight <= 3);
        Assert.Contains(match.Items, i => i.weight > 3);
        foreach (PL_TossedItem item in match.Items)
        {
            PL_ItemHighlight highlight = item.GetComponent<PL_ItemHighlight>()!;
            // The limit is inclusive: a crowd of three can carry weight 3 but not 4.
            bool carriable = item.weight <= 3;
            Assert.Equal(carriable, highlight.isShown);
            Renderer look = item.GetComponentInChildren<Renderer>()!;
            Assert.Equal(carriable, look.outline.a > 0f);
        }
    }

    /// <summary>
    /// Builds a 3-unit box on the Walls layer at the given point, with a mesh, a white material and
    /// full alpha to start from.
    /// </summary>
    private static MeshRenderer Solid(string name, Vec3 at)
    {
        var go = new GameObject(name) { layer = Layers.Walls };
        go.transform.position = at;
        go.transform.localScale = new Vec3(3f, 3f, 3f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box;
        r.sharedMaterial = new Material(ColorRGBA.white);
        return r;
    }
}
