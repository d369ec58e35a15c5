/*
 * Records drawing calls as commands, in call order, for a backend to replay or a signature to
 * compare. Reset empties the list and sets the target size before a build; the drawing methods
 * then append, dropping calls that would show nothing. PushClip and PopClip keep a stack beside
 * the commands, so each clip command carries its finished rectangle.
 */
using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>The frame (or a render target's content) as an ordered list of backend-neutral commands.</summary>
public sealed class DrawList
{
    public readonly List<DrawCommand> Commands = new();
    private readonly Stack<Rect> _clips = new();

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Reset(int width, int height)
    {
        Commands.Clear();
        _clips.Clear();
        Width = width; Height = height;
    }

    /// <summary>
    /// With nothing pushed this is the whole target, so a first PushClip is cut to the target's
    /// bounds.
    /// </summary>
    public Rect CurrentClip => _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, Width, Height);

    public void Clear(Color32 colour, Rect? viewport = null)
        => Commands.Add(new DrawCommand { Kind = DrawKind.Clear, Color = colour, Rect = viewport ?? new Rect(0, 0, Width, Height), Matrix = Matrix3x2.Identity });

    public void FillRect(in Matrix3x2 m, Rect r, Color32 c, float radius = 0, float border = 0)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        Commands.Add(new DrawCommand { Kind = DrawKind.Rect, Matrix = m, Rect = r, Color = c, Radius = radius, Border = border });
    }

    public void Texture(in Matrix3x2 m, Rect r, TextureSource tex, Rect uv, Color32 tint, float radius = 0)
    {
        if (tex.IsEmpty || tint.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        Commands.Add(new DrawCommand { Kind = DrawKind.Texture, Matrix = m, Rect = r, Texture = tex, Uv = uv, Color = tint, Radius = radius });
    }

    public void Text(in Matrix3x2 m, Rect r, GlyphRun[] runs)
    {
        if (runs.Length == 0) return;
        Commands.Add(new DrawCommand { Kind = DrawKind.Text, Matrix = m, Rect = r, Text = runs });
    }

    /// <summary>
    /// The array is stored without a copy, so the caller must not change it afterwards.
    /// </summary>
    public void Line(Vector2[] points, float width, Color32 c)
    {
        if (points.Length < 2 || c.A == 0 || width <= 0) return;
        Commands.Add(new DrawCommand { Kind = DrawKind.Line, Matrix = Matrix3x2.Identity, Points = points, Width = width, Color = c });
    }

    public void Mesh(Vector2[] points, Vector2[] uvs, TextureSource tex, Color32 tint)
    {
        // An empty texture passes here, unlike in Texture, so QuadRenderer's plain coloured quads
        // are kept.
        if (points.Length < 3 || tint.A == 0) return;
        Commands.Add(new DrawCommand { Kind = DrawKind.Mesh, Matrix = Matrix3x2.Identity, Points = points, Uvs = uvs, Texture = tex, Color = tint });
    }

    /// <summary>Starts clipping to a screen rectangle (intersected with the current clip).</summary>
    public void PushClip(Rect screenRect)
    {
        var clip = CurrentClip.Intersect(screenRect);
        _clips.Push(clip);
        Commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = clip });
    }

    public void PopClip()
    {
        // An unmatched pop records nothing, so no PopClip command appears without its push.
        if (_clips.Count == 0) return;
        _clips.Pop();
        // CurrentClip is read after the pop, so the command carries the outer clip to go back to.
        Commands.Add(new DrawCommand { Kind = DrawKind.PopClip, Clip = CurrentClip });
    }
}
