/*
 * Holds an editable list of 3D points and, for each camera, projects them into 2D polylines for
 * the draw list. Emit gathers consecutive points beyond the near plane into a run; a point at or
 * before that plane ends the run, so one renderer can yield several lines. Each line gets a single
 * averaged width and a single blended colour, not a gradient.
 */
using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// A polyline through a list of positions (world space, or the object's local space when
/// <see cref="UseWorldSpace"/> is off), drawn with a width in world units and round joints.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> _positions = new();

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.01f;
    public float EndWidth { get; set; } = 0.01f;
    public float Width { set { StartWidth = value; EndWidth = value; } }
    public Color32 StartColor { get; set; } = Color32.Black;
    public Color32 EndColor { get; set; } = Color32.Black;
    public Color32 Color { set { StartColor = value; EndColor = value; } }

    public int PositionCount
    {
        get => _positions.Count;
        // Shrinking drops points from the end; growing appends zero vectors, to be filled through
        // SetPosition.
        set
        {
            if (value < 0) value = 0;
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 p) => _positions[index] = p;
    public Vector3 GetPosition(int index) => _positions[index];
    /// <summary>
    /// Copies the sequence into a new list, so a Positions view taken earlier still shows the old
    /// points.
    /// </summary>
    public void SetPositions(IEnumerable<Vector3> points) { _positions = points.ToList(); }
    public void AddPosition(Vector3 p) => _positions.Add(p);
    public IReadOnlyList<Vector3> Positions => _positions;

    protected internal override Vector3 SortPoint
        => _positions.Count == 0 ? Transform.Position : UseWorldSpace ? _positions[0] : Transform.TransformPoint(_positions[0]);

    protected internal override void Emit(Camera camera, DrawList list)
    {
        if (_positions.Count < 2) return;
        var vp = camera.BuildViewport;
        var view = camera.WorldToCameraMatrix; var proj = camera.ProjectionMatrix(vp);
        var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        // Pixels per world unit, at depth 1 in perspective. For a 600 pixel viewport, an
        // orthographic size of 5 gives 60; a 90 degree field of view gives 300, so a width of 0.02
        // at depth 2 draws 3 pixels wide.
        float focal = camera.Orthographic ? vp.Height / (2 * camera.OrthographicSize) : vp.Height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var run = new List<Vector2>();
        float widthSum = 0; int widthCount = 0;
        void Flush()
        {
            if (run.Count >= 2 && widthCount > 0)
            {
                var c = Color32.Lerp(StartColor, EndColor, 0.5f);
                list.Line(run.ToArray(), widthSum / widthCount, c);
            }
            run.Clear(); widthSum = 0; widthCount = 0;
        }
        for (int i = 0; i < _positions.Count; i++)
        {
            var p = Camera.Project(Vector3.Transform(_positions[i], m), view, proj, vp);
            // The segment crossing the near plane is left out whole, not cut at the plane.
            if (p.Z <= camera.NearClipPlane) { Flush(); continue; }
            // The taper follows the point's index, not the distance along the line.
            float t = _positions.Count == 1 ? 0 : i / (float)(_positions.Count - 1);
            float worldWidth = StartWidth + (EndWidth - StartWidth) * t;
            run.Add(new Vector2(p.X, p.Y));
            widthSum += camera.Orthographic ? worldWidth * focal : worldWidth * focal / p.Z;
            widthCount++;
        }
        Flush();
    }

    protected override void OnCopied(Core.Component source, Core.CloneMap map) { }
}
