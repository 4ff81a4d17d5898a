using Engine;
using Engine.Rendering;
using ZelvoLib.DebugUtils;

namespace ZelvoGame;

public sealed partial class DynamicCylinderMono
{
    /// <summary>
    /// Splits the cylinder at <paramref name="cutPos"/> (world space): the body loops on the
    /// <paramref name="cutNormal"/> side of the loop nearest to the cut become a new scene object named "Piece" (mesh
    /// and <paramref name="material"/>, at the cylinder's world pose, no parent), and the cylinder's own
    /// <paramref name="vertices"/> and <paramref name="colors"/> are squeezed onto the part that remains: positions
    /// stretched to the new length, colours resampled from the remaining stretch of the old colour array. The
    /// cylinder keeps all its loops; the caller sets <see cref="currentLength"/> to the returned length, and the next
    /// <see cref="UpdateMesh"/> rebuilds the body from it.
    /// </summary>
    /// <returns>The piece and the new length; no piece and length 0 when the cut falls outside the body loops.</returns>
    public static CutResult Cut(DynamicCylinderMono cylinderMono, Vec3[] vertices, Color[] colors, Mesh? mesh, Material? material,
        Vec3 cutPos, Vec3 cutNormal)
    {
        ArgumentNullException.ThrowIfNull(cylinderMono);
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(colors);
        var m = cylinderMono;
        int v = m.vertexPerLoop, n = m.nLoops;
        if (colors.Length > ColorBufferSize)
        {
            Log.Error($"DynamicCylinderMono on '{m.Name}': {colors.Length} vertices are more than the {ColorBufferSize} a cut can handle; not cut.");
            return default;
        }
        var transform = m.Transform;
        var p = transform.InverseTransformPoint(cutPos);
        var normal = transform.InverseTransformVector(cutNormal);

        float t = (p.X + m.currentLength / 2f) / m.currentLength;
        float loop = MathF.Round(t * n);
        // Also refuses a length of 0, where t is not a number.
        if (!(loop >= 0f && loop < n))
            return default;
        int e = (int)loop;
        // A cut just outside an end still rounds onto the end loop; the length and colour rules only make sense
        // inside the body, so t is held there (otherwise the colour window would start before the first vertex).
        t = Math.Clamp(t, 0f, 1f);

        var worldPosition = transform.Position;
        var worldRotation = transform.Rotation;

        bool startSide = Vec3.Dot(normal, -Vec3.UnitX) > 0f;
        int pieceLoops = startSide ? e + 1 : n - e;
        int pieceStart = startSide ? 0 : e * v;

        var piece = BuildPiece(vertices, colors, pieceStart, pieceLoops, v, material, worldPosition, worldRotation);

        int last = vertices.Length - 1;
        var a = vertices[n * v + 1];
        var b = vertices[last];
        float measured = Vec3.Distance(a, b);
        ZelDebug.DrawSphere(transform.TransformPoint(a), 0.25f, Color.Magenta, 1f, 15);
        ZelDebug.DrawSphere(transform.TransformPoint(b), 0.25f, Color.Blue, 1f, 15);

        var buffer = ColorBuffer;
        Array.Copy(colors, buffer, colors.Length);

        float newLength = startSide ? (1f - t) * measured : t * measured;

        int f = n * v;
        int half = n / 2;
        float shift = (newLength - measured) / (n - 1);
        float from = startSide ? t : 0f;
        float to = startSide ? 1f : t;
        int s = (int)(from * f);
        for (int i = 0; i < f; i++)
        {
            vertices[i].X += shift * (i / v - half);
            int end = Math.Min((int)((from + (to - from) * ((float)i / f)) * f), f - 1);
            var sum = new Color(0f, 0f, 0f, 0f);
            for (int c = s; c <= end; c++)
                sum += buffer[c];
            colors[i] = sum * (1f / (end - s + 1));
            s = end;
        }

        SyncCaps(vertices, colors, n, v);
        if (mesh is not null)
        {
            mesh.SetVertices(vertices);
            mesh.SetColors(colors);
            mesh.RecalculateNormals();
        }
        return new CutResult { newPiece = piece, newLength = newLength };
    }

    /// <summary>The removed loops as a plain object: its own mesh (the loops with two caps) drawn with the cylinder's material.</summary>
    private static SceneObject BuildPiece(Vec3[] vertices, Color[] colors, int start, int loops, int perLoop, Material? material,
        Vec3 worldPosition, Quat worldRotation)
    {
        int count = VertexCount(loops, perLoop);
        var pieceVertices = new Vec3[count];
        var pieceColors = new Color[count];
        var triangles = new int[6 * loops * perLoop];
        Array.Copy(vertices, start, pieceVertices, 0, loops * perLoop);
        Array.Copy(colors, start, pieceColors, 0, loops * perLoop);
        AddTriangles(triangles, loops, perLoop);
        SyncCaps(pieceVertices, pieceColors, loops, perLoop);
        var mesh = new Mesh("Piece");
        mesh.SetVertices(pieceVertices);
        mesh.SetTriangles(triangles);
        mesh.SetColors(pieceColors);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();

        var piece = new SceneObject("Piece");
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        piece.AddComponent<MeshFilter>().sharedMesh = mesh;
        piece.Transform.SetPositionAndRotation(worldPosition, worldRotation);
        return piece;
    }
}
