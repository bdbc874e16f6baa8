/*
 * Fills one component with fields of many kinds, instantiates it once and checks how each field
 * arrives in the copy. References into the copied object tree must lead to the copied parts, while
 * outside objects stay shared. Kit, its base class and KitRecord exist to supply those fields,
 * including a reference cycle.
 */
using Korvel.Engine;
using Korvel.Engine.Events;
using Korvel.Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class CopyRulesTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Arrays_shared_lists_records_with_events_and_cycles_are_copied_by_the_rules()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("tpl");
        var child = GameObject.Create("child", template.transform);
        var kit = template.AddComponent<Kit>();
        var shared = new List<GameObject> { child, outside };
        kit.numbers = [1, 2, 3];
        kit.objects = [child, outside];
        kit.first = shared;
        kit.boxed = shared;
        kit.point = new Vec3(4, 5, 6);
        kit.record = new KitRecord(8);
        // Subscribed so that the check for no subscribers on the copy can fail if handlers are
        // carried over.
        kit.record.onChanged.Subscribe(() => { });
        // The record refers to itself and back to its component, so a copier that does not
        // remember what it has already copied would never finish.
        kit.record.self = kit.record;
        kit.record.owner = kit;
        kit.asset = new Asset();
        kit.runTime = 5;
        kit.callback = () => { };
        kit.inherited = child;

        Kit copy = EngineObject.Instantiate(kit);

        // Instantiating a component copies its whole game object, so child 0 here is the
        // counterpart of the template's child.
        GameObject copyChild = copy.transform.GetChild(0).gameObject;
        Assert.Equal(new[] { 1, 2, 3 }, copy.numbers);
        Assert.NotSame(kit.numbers, copy.numbers);
        Assert.Equal(new[] { copyChild, outside }, copy.objects);
        Assert.NotSame(kit.objects, copy.objects);

        // One list met through two fields (one of them untyped) stays one list in the copy.
        Assert.Equal(new[] { copyChild, outside }, copy.first);
        Assert.NotSame(shared, copy.first);
        Assert.Same(copy.first, copy.boxed);

        Assert.Equal(new Vec3(4, 5, 6), copy.point);
        Assert.NotSame(kit.record, copy.record);
        Assert.Same(copy.record, copy.record.self);
        Assert.Same(copy, copy.record.owner);
        Assert.False(copy.record.onChanged.HasSubscribers);
        // The count is a private readonly field without an attribute, yet inside a serializable
        // record it is copied. A record built only by the parameterless constructor would show 0.
        Assert.Equal(8, copy.record.Count);
        Assert.Same(kit.asset, copy.asset);
        // The field is public and held 5, so only its attribute keeps it at the default.
        Assert.Equal(0, copy.runTime);
        Assert.Null(copy.callback);
        Assert.Same(copyChild, copy.inherited);
    }
}

public class KitBase : Behaviour
{
    /// <summary>
    /// Declared on the base class and not public, so the copier must look through base types and
    /// honour the attribute.
    /// </summary>
    [SerializeField]
    internal GameObject? inherited;
}

public sealed class Kit : KitBase
{
    public int[]? numbers;
    public GameObject[]? objects;
    public List<GameObject>? first;
    public object? boxed;
    public Vec3 point;
    public KitRecord record = new();
    public Asset? asset;
    [NotCopied]
    public int runTime;
    public Action? callback;
}

[Serializable]
public sealed class KitRecord
{
    public readonly Event onChanged = new();
    private readonly int count;
    public KitRecord? self;
    public Kit? owner;

    public KitRecord()
    {
    }

    public KitRecord(int count) => this.count = count;

    public int Count => count;
}

/// <summary>Not serializable: shared between an original and its copies.</summary>
public sealed class Asset
{
}
