/*
 * Decorates bodies, ground discs and moving things by placing copies of a few unit meshes into
 * batches the caller passes in. Posed and fallen bodies take different routes to a head and torso
 * placement, then share AddAccessory and AddPattern, which mostly build their shapes through Ball
 * and Cylinder. Posed bones are in model space and need the object's matrix, while rag doll
 * matrices are used as world placements with an identity matrix. Trails are the only state carried
 * between frames: BeginFrame must run once per frame before AddTrail, because its counter decides
 * whether a trail continues, and EndFrame uses the same counter to drop old ones.
 */
using System.Numerics;
using Korvel.Engine.Animation;
using Korvel.Engine.Rendering;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// Draws the extra looks renderers ask for (<see cref="RenderLook"/>): hats and body patterns over posed or
/// fallen bodies, patterns on ground discs, trails behind moving things. The parts go into the batches the
/// world renderer already draws, so looks add no draw calls; nothing allocates once a trail has its buffer.
/// </summary>
internal sealed class LookPainter
{
    /// <summary>
    /// Both the ring's capacity and the divisor of a point's age, so the oldest drawn point has age
    /// 13/14 and is still faintly visible.
    /// </summary>
    private const int TrailPoints = 14;
    /// <summary>
    /// Least distance between neighbouring points; a full trail therefore covers at least 13 * 0.35
    /// = 4.55 units of path.
    /// </summary>
    private const float TrailStep = 0.35f;

    private readonly UnitPart sphere = new(UnitMeshes.Sphere(segments: 10, hemisphereRings: 3));
    private readonly UnitPart cylinder = new(UnitMeshes.Cylinder(segments: 12));
    private readonly UnitPart rim = new(UnitMeshes.Ring(0.43f, segments: 40));
    private readonly UnitPart dot = new(UnitMeshes.Disc(segments: 10));
    private readonly UnitPart box = new(UnitMeshes.Box());
    private readonly UnitPart capsule = new(UnitMeshes.Capsule(segments: 9, hemisphereRings: 2));
    /// <summary>
    /// Keyed by reference, so renderers that compare equal still keep separate trails. An entry
    /// keeps its renderer reachable until EndFrame or Clear removes it.
    /// </summary>
    private readonly Dictionary<Renderer, Trail> trails = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> staleTrails = new();
    private Matrix4x4 facing = Matrix4x4.Identity;
    private int frame;

    /// <summary>Forgets the trails; for a new scene.</summary>
    public void Clear() => trails.Clear();

    /// <summary>Starts a frame; trails face the camera's <paramref name="viewRotation"/>.</summary>
    public void BeginFrame(Quaternion viewRotation)
    {
        // One step per drawn frame: a second call between two AddTrail calls for a renderer would
        // look like a missed frame and restart its trail.
        frame++;
        facing = Matrix4x4.CreateFromQuaternion(viewRotation);
    }

    /// <summary>Adds what a posed body wears; <paramref name="objectToWorld"/> is the animated object's matrix.</summary>
    public void AddPosed(AnimatorPose pose, in Matrix4x4 objectToWorld, in RenderLook look, in BodySkin skin, BodyBatches into)
    {
        ReadOnlySpan<Vector3> p = pose.ModelPositions;
        ReadOnlySpan<Quaternion> r = pose.ModelRotations;
        Quaternion head = r[(int)HumanBone.Head];
        // The offset is turned with the head, so a hat stays seated when the head tilts.
        Vector3 headCentre = p[(int)HumanBone.Head] + Vector3.Transform(new Vector3(0f, 0.06f, 0f), head);
        AddAccessory(look, headCentre, head, skin.Head, objectToWorld, into.Merged);
        if (look.bodyPattern == LookBodyPattern.None)
        {
            return;
        }

        Quaternion spine = r[(int)HumanBone.Spine];
        Vector3 torso = p[(int)HumanBone.Spine] + Vector3.Transform(new Vector3(0f, 0.06f, 0f), spine);
        AddPattern(look, torso, spine, skin, objectToWorld, into.Merged);
        // AddPattern has no case for gloves and adds nothing for them; they need the hand and foot
        // bones, which only this method has.
        if (look.bodyPattern == LookBodyPattern.Gloves)
        {
            Vector4 c = look.bodyColor.ToVector4();
            Ball(into.Merged, p[(int)HumanBone.LeftHand], r[(int)HumanBone.LeftHand], new Vector3(skin.Arm * 1.5f), objectToWorld, c);
            Ball(into.Merged, p[(int)HumanBone.RightHand], r[(int)HumanBone.RightHand], new Vector3(skin.Arm * 1.5f), objectToWorld, c);
            // Longest along the foot's own Z; the offsets below also push the ball 0.035 that way,
            // so it covers the toes more than the heel.
            Vector3 boot = new(skin.Leg * 1.15f, skin.Leg * 0.9f, skin.Leg * 1.7f);
            Ball(into.Merged, p[(int)HumanBone.LeftFoot] + Vector3.Transform(new Vector3(0f, 0.015f, 0.035f), r[(int)HumanBone.LeftFoot]), r[(int)HumanBone.LeftFoot], boot, objectToWorld, c);
            Ball(into.Merged, p[(int)HumanBone.RightFoot] + Vector3.Transform(new Vector3(0f, 0.015f, 0.035f), r[(int)HumanBone.RightFoot]), r[(int)HumanBone.RightFoot], boot, objectToWorld, c);
        }
    }

    /// <summary>Adds what a fallen body wears, from its rag doll's head and spine matrices.</summary>
    public void AddRagdoll(in Matrix4x4 head, in Matrix4x4 hips, in Matrix4x4 spine, in RenderLook look, in BodySkin skin, BodyBatches into)
    {
        // The head matrix's origin serves as the head centre, without the offset a posed head
        // gets. Taking a quaternion from a matrix needs a pure rotation, so these matrices must
        // not carry scale.
        AddAccessory(look, head.Translation, Quaternion.CreateFromRotationMatrix(head), skin.Head, Matrix4x4.Identity, into.Merged);
        if (look.bodyPattern is LookBodyPattern.Shirt or LookBodyPattern.Stripes)
        {
            Quaternion turn = Quaternion.CreateFromRotationMatrix(spine);
            // Midway between hips and spine, then raised a little along the body's own up, so it
            // follows a body lying at any angle.
            Vector3 centre = (hips.Translation + spine.Translation) * 0.5f + Vector3.Transform(new Vector3(0f, 0.03f, 0f), turn);
            AddPattern(look, centre, turn, skin, Matrix4x4.Identity, into.Merged);
        }
    }

    /// <summary>Adds the pattern of a flat disc lying in its model's X-Z plane (radius 0.5 before scaling).</summary>
    public void AddSurface(in Matrix4x4 model, in RenderLook look, MergedBatch into)
    {
        Vector4 c = look.surfaceColor.ToVector4();
        // Replaces the opacity of the look's colour, whatever it was.
        c.W = 0.9f;
        // Raised in model space, before the model matrix, so the gap scales with the disc's Y
        // scale; without it the pattern would lie in the disc's plane and flicker against it.
        Matrix4x4 lift = Matrix4x4.CreateTranslation(0f, 0.004f, 0f) * model;
        switch (look.surfacePattern)
        {
            case LookSurfacePattern.Rim:
                into.Add(rim, lift, 0f, c);
                break;
            case LookSurfacePattern.Spokes:
                for (int i = 0; i < 8; i++)
                {
                    // Scaled, moved out, then turned: turning before moving would stack all eight
                    // at one spot. Steps are 45 degrees, so i = 2 puts the centre at (0.27, 0, 0).
                    Matrix4x4 ray = Matrix4x4.CreateScale(0.035f, 0.001f, 0.3f) * Matrix4x4.CreateTranslation(0f, 0f, 0.27f) * Matrix4x4.CreateRotationY(i * MathF.PI / 4f);
                    into.Add(box, ray * lift, 0f, c);
                }

                break;
            case LookSurfacePattern.Dots:
                for (int i = 0; i < 12; i++)
                {
                    Matrix4x4 spot = Matrix4x4.CreateScale(0.075f, 1f, 0.075f) * Matrix4x4.CreateTranslation(0f, 0f, 0.42f) * Matrix4x4.CreateRotationY(i * MathF.PI / 6f);
                    into.Add(dot, spot * lift, 0f, c);
                }

                break;
        }
    }

    /// <summary>Notes where a renderer with a trail is and adds its fading trail behind it.</summary>
    public void AddTrail(Renderer renderer, Vector3 at, in RenderLook look, UnitPart billboard, MergedBatch into)
    {
        if (!trails.TryGetValue(renderer, out Trail? trail))
        {
            trail = new Trail();
            trails.Add(renderer, trail);
        }

        // A trail not drawn last frame (turned off, or out of view) starts again where the thing is now.
        if (trail.Frame != frame - 1)
        {
            trail.Count = 0;
        }

        trail.Frame = frame;
        // Count is tested first because after a restart Last still holds a point from the old
        // trail. A thing that stands still adds no points, so its trail stays as it is.
        if (trail.Count == 0 || Vector3.DistanceSquared(trail.Last, at) >= TrailStep * TrailStep)
        {
            trail.Push(at);
        }

        bool sparks = look.trail == LookTrail.Sparks;
        Vector4 c = look.trailColor.ToVector4();
        // Skips point 0, which lies less than one step from the thing itself; a trail of one point
        // draws nothing.
        for (int k = 1; k < trail.Count; k++)
        {
            // For a trail without sparks, k = 1 gives age 0.07, size 0.67 and opacity 0.70; k = 13
            // gives age 0.93, size 0.25 and opacity 0.05.
            float age = k / (float)TrailPoints;
            float size = (sparks ? 0.24f : 0.7f) * (1f - age * 0.7f);
            Matrix4x4 m = facing;
            // Only the X and Y rows are scaled, on a copy, so the shared facing matrix stays a
            // pure rotation for the next point.
            m.M11 *= size;
            m.M12 *= size;
            m.M13 *= size;
            m.M21 *= size;
            m.M22 *= size;
            m.M23 *= size;
            m.Translation = trail.At(k);
            into.Add(billboard, m, 0f, new Vector4(c.X, c.Y, c.Z, (sparks ? 0.95f : 0.75f) * (1f - age)));
        }
    }

    /// <summary>Drops trails of renderers not drawn for a while, so a new scene's items do not keep old ones.</summary>
    public void EndFrame()
    {
        if (trails.Count == 0 || frame % 120 != 0)
        {
            return;
        }

        staleTrails.Clear();
        foreach ((Renderer r, Trail t) in trails)
        {
            // With a sweep every 120 frames, a trail goes 121 to 240 frames after it was last
            // drawn. Nothing visible is lost, since one missed frame already restarts it.
            if (frame - t.Frame > 120)
            {
                staleTrails.Add(r);
            }
        }

        // Removal waits until the walk is over, so the dictionary does not change while it is
        // enumerated.
        for (int i = 0; i < staleTrails.Count; i++)
        {
            trails.Remove(staleTrails[i]);
        }
    }

    /// <summary>
    /// Sizes and offsets are multiples of the head radius, so an accessory fits any head. Centre
    /// and turn are in the space that toWorld starts from.
    /// </summary>
    private void AddAccessory(in RenderLook look, Vector3 centre, Quaternion turn, float radius, in Matrix4x4 toWorld, MergedBatch into)
    {
        if (look.accessory == LookAccessory.None)
        {
            return;
        }

        Vector4 c = look.accessoryColor.ToVector4();
        float rr = radius;
        switch (look.accessory)
        {
            case LookAccessory.Cap:
                Ball(into, centre + Up(turn, rr * 0.42f), turn, new Vector3(rr * 1.06f, rr * 0.62f, rr * 1.06f), toWorld, c);
                // The peak: a nearly flat ball pushed along the head's Z, reaching 0.72 + 0.75 =
                // 1.47 radii forward.
                Ball(into, centre + Vector3.Transform(new Vector3(0f, rr * 0.38f, rr * 0.72f), turn), turn, new Vector3(rr * 0.8f, rr * 0.08f, rr * 0.75f), toWorld, c);
                break;
            case LookAccessory.TopHat:
                Ball(into, centre + Up(turn, rr * 0.62f), turn, new Vector3(rr * 1.55f, rr * 0.07f, rr * 1.55f), toWorld, c);
                Cylinder(into, centre + Up(turn, rr * 1.15f), turn, rr * 0.78f, rr * 0.55f, toWorld, c);
                // The band keeps its own red whatever the look's colour. Its radius of 0.8 against
                // the hat's 0.78 keeps it from being buried inside.
                Cylinder(into, centre + Up(turn, rr * 0.72f), turn, rr * 0.8f, rr * 0.09f, toWorld, new Vector4(0.75f, 0.1f, 0.12f, 1f));
                break;
            case LookAccessory.Crown:
                Cylinder(into, centre + Up(turn, rr * 0.78f), turn, rr * 0.8f, rr * 0.22f, toWorld, c);
                for (int i = 0; i < 5; i++)
                {
                    // Five tips 72 degrees apart, the first at the head's front (+Z).
                    float a = i * MathF.Tau / 5f;
                    var tip = new Vector3(MathF.Sin(a) * rr * 0.66f, rr * 1.1f, MathF.Cos(a) * rr * 0.66f);
                    Ball(into, centre + Vector3.Transform(tip, turn), turn, new Vector3(rr * 0.2f), toWorld, c);
                }

                break;
            case LookAccessory.Ears:
                for (int side = -1; side <= 1; side += 2)
                {
                    // The product applies the lean first and the head's turn second, so it is a
                    // lean in the head's own frame. The sign makes each ear tip outward by about
                    // 10 degrees.
                    Quaternion tilt = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.18f);
                    Ball(into, centre + Vector3.Transform(new Vector3(side * rr * 0.45f, rr * 1.5f, 0f), turn), tilt, new Vector3(rr * 0.32f, rr * 0.85f, rr * 0.2f), toWorld, c);
                    // The inner ear is pushed forward so it shows: its front reaches 0.1 + 0.14 =
                    // 0.24 radii, the outer ear's only 0.2.
                    Ball(into, centre + Vector3.Transform(new Vector3(side * rr * 0.45f, rr * 1.5f, rr * 0.1f), turn), tilt, new Vector3(rr * 0.17f, rr * 0.6f, rr * 0.14f), toWorld, new Vector4(1f, 0.45f, 0.6f, 1f));
                }

                break;
            case LookAccessory.Beanie:
                Ball(into, centre + Up(turn, rr * 0.32f), turn, new Vector3(rr * 1.08f, rr * 0.85f, rr * 1.08f), toWorld, c);
                Ball(into, centre + Up(turn, rr * 1.2f), turn, new Vector3(rr * 0.3f), toWorld, new Vector4(1f, 1f, 1f, 1f));
                break;
        }
    }

    private void AddPattern(in RenderLook look, Vector3 torso, Quaternion spine, in BodySkin skin, in Matrix4x4 toWorld, MergedBatch into)
    {
        Vector4 c = look.bodyColor.ToVector4();
        switch (look.bodyPattern)
        {
            case LookBodyPattern.Shirt:
                (Matrix4x4 model, float stretch) = BodyPainter.CapsuleModel(torso, spine, skin.Torso * 1.07f, skin.TorsoHalf * 0.9f, toWorld);
                // The batch shifts the capsule's halves apart by the stretch before applying the
                // matrix, so the torso's length does not distort the round ends.
                into.Add(capsule, model, stretch, c);
                break;
            case LookBodyPattern.Stripes:
                for (int i = -1; i <= 1; i++)
                {
                    // Three flattened balls at -0.9, 0 and 0.9 of the torso's half length,
                    // slightly wider than the torso so that they show as bands around it.
                    Ball(into, torso + Up(spine, i * skin.TorsoHalf * 0.9f), spine, new Vector3(skin.Torso * 1.08f, skin.Torso * 0.28f, skin.Torso * 1.08f), toWorld, c);
                }

                break;
        }
    }

    private static Vector3 Up(Quaternion turn, float height) => Vector3.Transform(new Vector3(0f, height, 0f), turn);

    private void Ball(MergedBatch into, Vector3 at, Quaternion turn, Vector3 radii, in Matrix4x4 toWorld, Vector4 color)
    {
        // Scaling comes before turning, so the radii run along the ball's own axes. The
        // translation is set afterwards and is not scaled.
        Matrix4x4 m = Matrix4x4.CreateScale(radii * 2f) * Matrix4x4.CreateFromQuaternion(turn);
        m.Translation = at;
        into.Add(sphere, m * toWorld, 0f, color);
    }

    // A cylinder of a radius and half height standing along the turn's up.
    private void Cylinder(MergedBatch into, Vector3 at, Quaternion turn, float radius, float half, in Matrix4x4 toWorld, Vector4 color)
    {
        // The radius is doubled but the half height is not, as callers pass both as distances from
        // the centre.
        Matrix4x4 m = Matrix4x4.CreateScale(radius * 2f, half, radius * 2f) * Matrix4x4.CreateFromQuaternion(turn);
        m.Translation = at;
        into.Add(cylinder, m * toWorld, 0f, color);
    }

    /// <summary>
    /// A ring of the latest points. At adds the capacity after the remainder because C# keeps a
    /// negative sign: with head 2 and k 5, -3 becomes slot 11.
    /// </summary>
    private sealed class Trail
    {
        private readonly Vector3[] points = new Vector3[TrailPoints];
        private int head;

        /// <summary>
        /// Setting this to 0 restarts the trail without clearing the array; readers must stay below
        /// it, or they get leftover points.
        /// </summary>
        public int Count;
        public int Frame = int.MinValue;

        public Vector3 Last => points[head];

        public void Push(Vector3 at)
        {
            // Once the ring is full, the next slot is the oldest point, which is overwritten while
            // Count stays at the capacity.
            head = (head + 1) % TrailPoints;
            points[head] = at;
            Count = Math.Min(Count + 1, TrailPoints);
        }

        // k = 0 is the newest point.
        public Vector3 At(int k) => points[((head - k) % TrailPoints + TrailPoints) % TrailPoints];
    }
}
