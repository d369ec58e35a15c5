/*
 * Projects a flat rectangle into screen triangles for each camera and adds them to the draw list
 * as one mesh. Emit first projects a grid of points, then walks its cells to write two triangles
 * each, with matching uvs. Subclasses can change the drawn size through EffectiveSize.
 */
using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>A textured (or plain) rectangle in its object's local x-y plane, centred on it, facing +z.</summary>
public class QuadRenderer : Renderer
{
    private const int Subdivisions = 8;

    public TextureSource Texture { get; set; }
    public Picture? Picture { get => Texture.Picture; set => Texture = value; }
    public Color32 Color { get; set; } = Color32.White;
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    protected virtual Vector2 EffectiveSize => Size;

    protected internal override void Emit(Camera camera, DrawList list)
    {
        var size = EffectiveSize;
        var m = Transform.LocalToWorld;
        var vp = camera.BuildViewport;
        var view = camera.WorldToCameraMatrix; var proj = camera.ProjectionMatrix(vp);
        // Mesh points carry no depth, so uvs can't be corrected for perspective within a triangle;
        // small cells limit the distortion. An orthographic view has none, so one cell is enough.
        int n = camera.Orthographic ? 1 : Subdivisions;
        var grid = new Vector3[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                var local = new Vector3((i / (float)n - 0.5f) * size.X, (j / (float)n - 0.5f) * size.Y, 0);
                var p = Camera.Project(Vector3.Transform(local, m), view, proj, vp);
                // One grid point at or before the near plane drops the whole quad.
                if (p.Z <= camera.NearClipPlane) return;
                grid[j * (n + 1) + i] = p;
            }
        // Six vertices per cell: 384 in perspective, 6 in orthographic.
        var pts = new Vector2[n * n * 6];
        var uvs = new Vector2[n * n * 6];
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                foreach (var (di, dj) in Corners)
                {
                    var g = grid[(j + dj) * (n + 1) + i + di];
                    pts[k] = new Vector2(g.X, g.Y);
                    float u = (i + di) / (float)n, v = (j + dj) / (float)n;
                    uvs[k++] = new Vector2(FlipX ? 1 - u : u, FlipY ? 1 - v : v);
                }
            }
        list.Mesh(pts, uvs, Texture, Color);
    }

    /// <summary>
    /// Cell offsets of two triangles sharing the diagonal from (0, 0) to (1, 1).
    /// </summary>
    private static readonly (int, int)[] Corners = { (0, 0), (1, 0), (1, 1), (0, 0), (1, 1), (0, 1) };
}
