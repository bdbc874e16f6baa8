/*
 * Checks two sources of content: ResourcesLoader, which finds assets registered with the runtime
 * by path and type, and RandomNickNamesSO, which draws a list first and then a name from it. Both
 * answer null when there is nothing to give.
 */
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Utility.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Loads_by_path_and_type_and_answers_null_otherwise()
    {
        GameObject level = GameObject.CreateTemplate("Level3");
        var sprite = new Sprite("coin");
        var material = new Korvel.Engine.Rendering.Material(ColorRGBA.white, "ground");
        rt.Resources.Register("Levels/Level3", level);
        rt.Resources.Register("UI/coin", sprite);
        rt.Resources.Register("Materials/ground", material);

        Assert.Same(level, ResourcesLoader.LoadSceneObject("Levels/Level3"));
        Assert.Same(sprite, ResourcesLoader.LoadSprite("UI/coin"));
        Assert.Same(material, ResourcesLoader.LoadMaterial("Materials/ground"));
        Assert.Null(ResourcesLoader.LoadSceneObject("Levels/Level4"));
        // The path exists but holds a GameObject, so a request for a sprite gets null rather than
        // a cast error.
        Assert.Null(ResourcesLoader.LoadSprite("Levels/Level3"));
        Assert.Null(ResourcesLoader.Load<GameObject>(""));
    }

    [Fact]
    public void A_nickname_list_is_drawn_first_so_short_lists_weigh_as_much_as_long_ones()
    {
        var asset = new RandomNickNamesSO();
        asset.nickNamesLists.Add(new RandomNickNamesSO.NickNamesList { listName = "short", nickNames = ["Solo"] });
        asset.nickNamesLists.Add(new RandomNickNamesSO.NickNamesList { listName = "long", nickNames = Enumerable.Range(0, 9).Select(i => "Many" + i).ToList() });

        int solo = 0;
        for (int i = 0; i < 2000; i++)
        {
            string? name = asset.GetRandomNickName();
            Assert.NotNull(name);
            if (name == "Solo")
            {
                solo++;
            }
        }

        // Each list is drawn half the time, so "Solo" should come up about 1000 times in 2000.
        // Drawing evenly from the ten names would give about 200. The runtime's fixed seed keeps
        // the outcome repeatable.
        Assert.InRange(solo, 900, 1100);
    }

    [Fact]
    public void No_nickname_comes_from_an_empty_list_or_an_empty_asset()
    {
        var asset = new RandomNickNamesSO();
        Assert.Null(asset.GetRandomNickName());
        // Here a list can be drawn but has no names, a different case from the asset without lists
        // above.
        asset.nickNamesLists.Add(new RandomNickNamesSO.NickNamesList());
        Assert.Null(asset.GetRandomNickName());
    }
}
