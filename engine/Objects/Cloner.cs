namespace Korvel.Engine.Objects;

/// <summary>
/// Deep copies of object hierarchies. Each copied component is made with its constructor, then
/// takes the original's public fields and fields marked <see cref="SerializeFieldAttribute"/>:
/// references into the copied hierarchy are redirected to the copies, lists, arrays and
/// [Serializable] records are copied, events and delegates keep the fresh instance's (no
/// subscribers), and anything else (assets, shared data) is shared. The copy code of each type is
/// compiled once (<see cref="CopyPlans"/>).
/// </summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays)
        where T : EngineObject
    {
        GameObject sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only scene objects and components can be copied.", nameof(original)),
        };
        if (sourceRoot.IsDestroyed)
        {
            throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        }

        var rt = Runtime.Require();
        CopyMap map = CopyMap.Rent();
        bool template = parent?.gameObject.IsTemplate ?? false;
        var scene = template ? null : parent?.gameObject.scene ?? rt.Scenes.TargetSceneForNewObjects;

        var root = new GameObject(sourceRoot.name, scene, template) { suspended = true };
        T copy;
        bool quiet = LargeCopyRegion.Enter(sourceRoot);
        try
        {
            CopyTree(sourceRoot, root, map);
            root.SetSceneRecursive(scene, template);
            var components = map.components;
            for (int i = 0; i < components.Count; i++)
            {
                (Component src, Component dst, CopyPlans.ComponentPlan plan) = components[i];
                plan.copyFields(src, dst, map);
            }

            copy = (T)map.CopyOf(original)!;
        }
        finally
        {
            map.Release();
            LargeCopyRegion.Exit(quiet);
        }

        if (parent is not null)
        {
            root.transform.SetParent(parent, worldPositionStays);
        }

        root.suspended = false;
        root.UpdateActiveState();
        return copy;
    }

    private static void CopyTree(GameObject src, GameObject dst, CopyMap map)
    {
        map.Remember(src, dst);
        map.Remember(src.transform, dst.transform);
        dst.activeSelfValue = src.activeSelfValue;
        dst.layer = src.layer;
        dst.tag = src.tag;
        dst.transform.CopyLocalFrom(src.transform);
        for (int i = 1; i < src.components.Count; i++)
        {
            Component sc = src.components[i];
            CopyPlans.ComponentPlan plan = CopyPlans.For(sc.GetType());
            Component dc = plan.create();
            dc.gameObject = dst;
            dst.components.Add(dc);
            map.Remember(sc, dc);
            map.components.Add((sc, dc, plan));
            if (sc is Behaviour sb)
            {
                ((Behaviour)dc).CopyEnabledFrom(sb);
            }
        }

        var children = src.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            var copy = new GameObject(child.name, null, template: true);
            copy.transform.SetParentForClone(dst.transform);
            CopyTree(child, copy, map);
        }
    }
}
