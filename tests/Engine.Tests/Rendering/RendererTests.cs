/*
 * Checks when renderers share a material and when they get their own, which components the
 * RenderRegistry lists, and how labels and meshes behave at their edges. The renderer tests start
 * from MakeRenderer, which gives a box mesh and a material that may be null. Reading material
 * gives a renderer a private copy, while sharedMaterial shows what it holds without copying, so
 * the order in which a test reads the two matters.
 */
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    private static MeshRenderer MakeRenderer(string name, Material? shared)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box;
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Material_gives_each_renderer_its_own_copy_once()
    {
        var red = new Material(new ColorRGBA(1, 0, 0), "red");
        MeshRenderer a = MakeRenderer("a", red);
        MeshRenderer b = MakeRenderer("b", red);

        // This read swaps the shared red for a private copy, so the green written next reaches
        // neither red nor renderer b.
        Material own = a.material;
        own.color = new ColorRGBA(0, 1, 0);

        // A second read must return the same copy; otherwise each access would make a new
        // material.
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(new ColorRGBA(1, 0, 0), red.color);
        Assert.Same(red, b.sharedMaterial);
        Assert.Equal(new ColorRGBA(0, 1, 0), a.color);
    }

    [Fact]
    public void A_copied_renderer_shares_the_material_until_it_asks_for_its_own()
    {
        MeshRenderer original = MakeRenderer("person", new Material(ColorRGBA.white));
        // The original already owns a copy when it is cloned. The clone holds the same instance
        // but does not own it, so its first read of material must copy again, or painting it black
        // would recolour the original.
        Material originalOwn = original.material;

        MeshRenderer copy = EngineObject.Instantiate(original);

        Assert.Same(originalOwn, copy.sharedMaterial);
        copy.material.color = ColorRGBA.black;
        Assert.NotSame(originalOwn, copy.sharedMaterial);
        Assert.Equal(ColorRGBA.white, original.color);
        Assert.Equal(ColorRGBA.black, copy.color);
    }

    [Fact]
    public void Without_a_material_a_renderer_draws_white_and_material_makes_one()
    {
        MeshRenderer r = MakeRenderer("r", null);

        // The colour is read first, because reading material creates one and the case without a
        // material would be gone.
        Assert.Equal(ColorRGBA.white, r.color);
        Assert.NotNull(r.material);
        Assert.Same(r.material, r.sharedMaterial);
    }

    [Fact]
    public void The_registry_holds_exactly_the_enabled_renderers_and_labels()
    {
        var registry = rt.GetSystem<RenderRegistry>();
        var renderers = new List<Renderer>();
        for (int i = 0; i < 5; i++)
        {
            renderers.Add(MakeRenderer("r" + i, null));
        }

        var skinned = new GameObject("body").AddComponent<SkinnedMeshRenderer>();
        var label = new GameObject("label").AddComponent<TextMesh3D>();

        // Three ways out of the registry: disabled, inactive and destroyed. Number 3 is switched
        // on again after the frame to show that it returns.
        renderers[1].enabled = false;
        renderers[3].gameObject.SetActive(false);
        EngineObject.Destroy(renderers[0].gameObject);
        rt.Frame(1f / 60f);
        renderers[3].gameObject.SetActive(true);

        Renderer[] expected = [renderers[2], renderers[3], renderers[4], skinned];
        // Both sides are sorted by name, so the registry's order is left open.
        Assert.Equal(
            expected.Select(r => r.name).Order(),
            Enumerable.Range(0, registry.Renderers.Count).Select(i => registry.Renderers[i].name).Order());
        Assert.Equal([label], registry.Texts);

        // No frame runs in between: disabling must take the label out at once.
        label.enabled = false;
        Assert.Empty(registry.Texts);
    }

    [Fact]
    public void A_label_counts_its_text_changes_only()
    {
        var label = new GameObject("label").AddComponent<TextMesh3D>();

        // The version goes to 1 on the first "3" and stays there on the second. Null is stored as
        // an empty string, which differs from "3" and makes it 2.
        label.text = "3";
        label.text = "3";
        int afterSame = label.textVersion;
        label.text = null!;

        Assert.Equal(1, afterSame);
        Assert.Equal("", label.text);
        Assert.Equal(2, label.textVersion);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(0.5f)]
    [InlineData(float.NaN)]
    public void A_ring_needs_an_inner_radius_inside_its_outer_one(float inner)
    {
        // 0.5 itself is refused, so the upper bound is exclusive. NaN compares false with any
        // bound, so a plain pair of range comparisons would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.CreateRing(inner));
    }

    [Fact]
    public void Body_meshes_are_shared_per_skin_name()
    {
        // Compared by reference: the same name must give the same mesh object, not merely an equal
        // one.
        Assert.Same(Mesh.Body("Person"), Mesh.Body("Person"));
        Assert.NotSame(Mesh.Body("Person"), Mesh.Body("Other"));
        Assert.Equal(MeshKind.Body, Mesh.Body("Person").kind);
        Assert.Equal(0.25f, Mesh.CreateRing(0.25f).innerRadius);
    }
}
