/*
 * Tests gates that change the size of a crowd by a sum, difference, product or quotient.
 * GetCalculatedValue works out the new size and clamps it; ChangeQuality compares that with the
 * thing's count and takes the missing number of objects from the pool, placing them around the
 * thing. The thing and the newcomers are then marked with the gate, so that IsCanChangeQuanity
 * refuses them a second pass. Changer builds a gate with its pool, and Crowd makes the thing that
 * meets it.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Utility;

namespace Utility.Tests.QuantityChangers;

public sealed class QuanityChangerTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    /// <summary>A numbered pool object, like a person that joins a crowd.</summary>
    public sealed class Numbered : Behaviour, INumbered, IPoolObject
    {
        public int count { get; set; }

        /// <summary>
        /// The mark left by a gate. Null means that no gate has acted on this object yet.
        /// </summary>
        public QuanityChanger? lastQuanityChanger { get; set; }

        /// <summary>
        /// Nothing in this class clears the flag, so an object taken from the pool stays taken for
        /// the rest of the test.
        /// </summary>
        public bool isBusy { get; set; }

        public void SetActivePoolObject(bool isActive) => gameObject.SetActive(isActive);

        public void Init(Pool pool)
        {
        }
    }

    /// <summary>
    /// The pool gets its template and cap before Init hands it to the gate. The two vectors are the
    /// corners of the box from which each newcomer's offset is drawn, and the multiply test checks
    /// its positions against them.
    /// </summary>
    private static QuanityChangerWithPool Changer(QuanityChangerType type, int number, int maxObjects = 999)
    {
        GameObject template = GameObject.CreateTemplate("newcomer");
        template.AddComponent<Numbered>();
        Pool pool = new GameObject("pool").AddComponent<Pool>();
        pool.objectTemplate = template;
        pool.maxObjects = maxObjects;
        QuanityChangerWithPool changer = new GameObject("gate").AddComponent<QuanityChangerWithPool>();
        changer.Configure(type, number);
        changer.ConfigureReposition(new Vec3(-1, 0, -2), new Vec3(1, 0.5f, 2));
        changer.Init(pool);
        return changer;
    }

    /// <summary>
    /// Made directly rather than by the pool, so searches for Numbered find the crowd in addition
    /// to the spawned objects.
    /// </summary>
    private static Numbered Crowd(int count, Vec3 position)
    {
        Numbered crowd = new GameObject("crowd").AddComponent<Numbered>();
        crowd.count = count;
        crowd.transform.position = position;
        return crowd;
    }

    /// <summary>
    /// Quotients round to the nearest whole number, halves to the even one: 5 / 2 = 2.5 gives 2, 7
    /// / 2 = 3.5 gives 4. Dividing by 0 keeps the value. Overflow wraps before the clamp:
    /// int.MaxValue * 2 becomes -2 and int.MaxValue + 1 becomes int.MinValue, so both end at the
    /// lower bound 1. An undefined type ends there too.
    /// </summary>
    [Theory]
    [InlineData(QuanityChangerType.Plus, 2, 3, 5)]
    [InlineData(QuanityChangerType.Multiply, 3, 4, 12)]
    [InlineData(QuanityChangerType.Minus, 2, 1, 1)]
    [InlineData(QuanityChangerType.Minus, 2, 10, 8)]
    [InlineData(QuanityChangerType.Divide, 2, 5, 2)]
    [InlineData(QuanityChangerType.Divide, 2, 7, 4)]
    [InlineData(QuanityChangerType.Divide, 3, 10, 3)]
    [InlineData(QuanityChangerType.Divide, 0, 7, 7)]
    [InlineData(QuanityChangerType.Multiply, 2, int.MaxValue, 1)]
    [InlineData(QuanityChangerType.Plus, 1, int.MaxValue, 1)]
    [InlineData((QuanityChangerType)9, 2, 5, 1)]
    public void The_calculated_value_wraps_then_clamps(QuanityChangerType type, int number, int value, int expected)
    {
        QuanityChangerWithPool changer = Changer(type, number);
        Assert.Equal(expected, changer.GetCalculatedValue(value, 1, int.MaxValue));
    }

    [Fact]
    public void The_result_is_clamped_to_the_given_range()
    {
        QuanityChangerWithPool changer = Changer(QuanityChangerType.Multiply, 10);
        // 7 * 10 = 70 is cut to 50; below, 7 - 100 = -93 is raised to -5.
        Assert.Equal(50, changer.GetCalculatedValue(7, 0, 50));
        Assert.Equal(-5, Changer(QuanityChangerType.Minus, 100).GetCalculatedValue(7, -5, 50));
    }

    [Theory]
    [InlineData(QuanityChangerType.Plus, 2, "+2")]
    [InlineData(QuanityChangerType.Multiply, 2, "x2")]
    [InlineData(QuanityChangerType.Minus, 2, "-2")]
    [InlineData(QuanityChangerType.Divide, 4, "/4")]
    public void The_text_is_the_symbol_and_the_operand(QuanityChangerType type, int number, string expected)
        => Assert.Equal(expected, Changer(type, number).GetText());

    [Fact]
    public void A_multiply_by_three_on_four_spawns_eight_around_the_thing_and_marks_them_all()
    {
        QuanityChangerWithPool changer = Changer(QuanityChangerType.Multiply, 3);
        var basePos = new Vec3(10, 0, 5);
        Numbered crowd = Crowd(4, basePos);
        Assert.True(changer.IsCanChangeQuanity(crowd));

        changer.ChangeQuality(crowd);

        // Changer returns only the gate, so the pool is looked up by name among the scene's root
        // objects.
        Pool pool = changer.gameObject.scene!.GetRootGameObjects().Single(g => g.name == "pool").GetComponent<Pool>()!;
        // 4 * 3 = 12, and the four already there leave 8 to spawn.
        Assert.Equal(8, pool.objects.Count);
        Assert.Same(changer, crowd.lastQuanityChanger);
        Assert.False(changer.IsCanChangeQuanity(crowd));
        // The gate adds objects but leaves the thing's own count as it was.
        Assert.Equal(4, crowd.count);
        foreach (IPoolObject o in pool.objects)
        {
            var n = (Numbered)o;
            Assert.True(n.isBusy);
            Assert.Same(changer, n.lastQuanityChanger);
            Vec3 offset = n.transform.position - basePos;
            Assert.InRange(offset.X, -1f, 1f);
            Assert.InRange(offset.Y, 0f, 0.5f);
            Assert.InRange(offset.Z, -2f, 2f);
        }
    }

    /// <summary>
    /// From 6 the results are 4, 3, 6 and 6, none above the start, so there is nothing to spawn.
    /// The thing stays unmarked and may still use the gate.
    /// </summary>
    [Theory]
    [InlineData(QuanityChangerType.Minus, 2)]
    [InlineData(QuanityChangerType.Divide, 2)]
    [InlineData(QuanityChangerType.Divide, 0)]
    [InlineData(QuanityChangerType.Multiply, 1)]
    public void Decreases_and_no_ops_spawn_nothing_and_leave_the_thing_unmarked(QuanityChangerType type, int number)
    {
        QuanityChangerWithPool changer = Changer(type, number);
        Numbered crowd = Crowd(6, Vec3.Zero);
        changer.ChangeQuality(crowd);
        Assert.Null(crowd.lastQuanityChanger);
        Assert.True(changer.IsCanChangeQuanity(crowd));
        // Only the crowd is found: the pool's template carries a Numbered as well but is not part
        // of the search.
        Assert.Single(EngineObject.FindObjectsOfType<Numbered>());
    }

    [Fact]
    public void An_exhausted_pool_places_what_it_has_and_skips_the_rest()
    {
        QuanityChangerWithPool changer = Changer(QuanityChangerType.Plus, 5, maxObjects: 2);
        Numbered crowd = Crowd(1, Vec3.Zero);
        changer.ChangeQuality(crowd);
        // The gate wants 5 newcomers but the pool stops at 2, which with the crowd makes 3. The
        // crowd is marked even though the increase fell short.
        Assert.Equal(3, EngineObject.FindObjectsOfType<Numbered>().Count);
        Assert.Same(changer, crowd.lastQuanityChanger);
    }

    [Fact]
    public void The_label_component_writes_the_changer_text_when_enabled()
    {
        QuanityChangerWithPool changer = Changer(QuanityChangerType.Divide, 4);
        var go = new GameObject("label");
        // Kept inactive until both references are set, because the label is written on enabling.
        go.SetActive(false);
        TextMesh3D text = go.AddComponent<TextMesh3D>();
        QuanityChanger_UI_RichLabel ui = go.AddComponent<QuanityChanger_UI_RichLabel>();
        ui.text = text;
        ui.quanityChanger = changer;
        go.SetActive(true);
        Assert.Equal("/4", text.text);

        ui.quanityChanger = null;
        text.text = "keep";
        // Without a changer the update leaves the existing text alone instead of clearing it.
        ui.UpdateUI();
        Assert.Equal("keep", text.text);
    }
}
