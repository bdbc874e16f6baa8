using System.Globalization;
using Korvel.Engine.Objects;

namespace Korvel.Pelmora;

/// <summary>A crowd's formation: one offset per place on concentric rings around the anchor, in world axes.</summary>
public class PL_GroupPositions : Behaviour
{
    /// <summary>Places on each ring, the centre ring first.</summary>
    public int[] countsInCircles = [];

    /// <summary>Radial distance between rings, world units.</summary>
    public float distanceBetweenCircles = 1f;

    /// <summary>The offset of every place from the anchor, in place order.</summary>
    public List<Vec3> vectors = new();

    /// <summary>Whether <see cref="ApplySettings"/> makes a marker object per place.</summary>
    public bool isNeedGenerateTransforms = true;

    /// <summary>The offset of place <paramref name="index"/>.</summary>
    public Vec3 GetDestinationVector(int index) => vectors[index];

    /// <summary>Rebuilds the offsets from the ring counts and spacing, then the markers (an authoring command).</summary>
    internal void CalculateVectors()
    {
        vectors.Clear();
        for (int i = 0; i < countsInCircles.Length; i++)
        {
            int n = countsInCircles[i];
            for (int j = 0; j < n; j++)
            {
                float angle = 360f / n * j * (MathF.PI / 180f);
                float radius = i * distanceBetweenCircles;
                vectors.Add(new Vec3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
            }
        }

        ApplySettings();
    }

    /// <summary>Rebuilds the marker objects of the places (an authoring command).</summary>
    internal void ApplySettings()
    {
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            Transform child = transform.GetChild(i);
            if (gameObject.IsTemplate || !gameObject.scene!.isLoaded)
            {
                DestroyImmediate(child.gameObject);
            }
            else
            {
                Destroy(child.gameObject);
            }
        }

        if (!isNeedGenerateTransforms)
        {
            return;
        }

        for (int i = 0; i < vectors.Count; i++)
        {
            GameObject marker = GameObject.Create(string.Format(CultureInfo.InvariantCulture, "{0}", i), transform);
            marker.transform.localPosition = vectors[i];
        }
    }
}
