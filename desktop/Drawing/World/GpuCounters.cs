namespace Korvel.Desktop.Drawing.World;

/// <summary>What the world renderer sent to the graphics card this frame: draw calls, vertices uploaded, triangles drawn.</summary>
internal sealed class GpuCounters
{
    public int DrawCalls { get; private set; }

    public int VerticesUploaded { get; private set; }

    public int Triangles { get; private set; }

    public long BytesUploaded { get; private set; }

    public void Clear()
    {
        DrawCalls = 0;
        VerticesUploaded = 0;
        Triangles = 0;
        BytesUploaded = 0;
    }

    public void Drew(int triangles, int uploadedVertices, long uploadedBytes)
    {
        DrawCalls++;
        Triangles += triangles;
        VerticesUploaded += uploadedVertices;
        BytesUploaded += uploadedBytes;
    }
}
