using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Gives body geometry its livery UVs and shading colours from where each vertex is and which way
/// it faces, so body parts can be built from plain boxes and prisms: sides sample the matching
/// side view, the front and rear the end columns, the roof the roof rows, and faces inside the shell
/// or under it are tinted as interior or wheel well.
/// </summary>
internal static class LiveryMapping
{
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Interior = new(92, 92, 98, 255);
    private static readonly Color32 Ceiling = new(205, 205, 200, 255);
    private static readonly Color32 Well = new(22, 22, 24, 255);

    public static void Apply(Mesh mesh, BusLayout l)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = new Vector2[v.Length];
        var col = new Color32[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            var nn = n[i];
            float t = l.HeightFraction(p.Y);
            float s = Math.Clamp((p.Z - l.Rear) / l.Length, 0f, 1f);
            col[i] = White;
            if (p.Y > l.Roof - 0.005f)
            {
                uv[i] = Right(0.5f, 1f);
            }
            else if (MathF.Abs(nn.X) >= 0.7f)
            {
                uv[i] = nn.X > 0f ? Right(s, t) : Left(s, t);
            }
            else if (nn.Z > 0.3f && p.Z > l.FrontAt(p.Y) - 0.05f)
            {
                uv[i] = Right(0.999f, t);
            }
            else if (nn.Z < -0.3f && p.Z < l.Rear + 0.05f)
            {
                uv[i] = Right(0.001f, t);
            }
            else if (p.Y <= l.ArchTop + 0.01f)
            {
                uv[i] = Right(0.5f, 1f);
                col[i] = Well;
            }
            else
            {
                uv[i] = Right(0.5f, 1f);
                col[i] = nn.Y < -0.5f ? Ceiling : Interior;
            }
        }
        mesh.uv = uv;
        mesh.colors = col;
    }

    private static Vector2 Right(float s, float t) => new(s, 0.5f + 0.5f * (0.01f + 0.98f * t));

    private static Vector2 Left(float s, float t) => new(1f - s, 0.5f * (0.01f + 0.98f * t));
}
