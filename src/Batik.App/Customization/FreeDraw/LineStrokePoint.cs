using System.Numerics;

namespace Batik.App.Customization.FreeDraw;

/// <summary>One point of a line stroke: texture pixels, pressure 0..1, stroke length from the start up to here.</summary>
public readonly record struct LineStrokePoint(Vector2 Position, float Pressure, float Distance);
