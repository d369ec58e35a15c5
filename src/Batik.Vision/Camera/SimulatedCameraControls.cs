namespace Batik.Vision.Camera;

/// <summary>
/// Maps generic input to the simulated cloth's controls: arrow keys or Ctrl+drag move the cloth,
/// Ctrl+wheel changes its distance, Ctrl+right-drag tilts it, Q/E roll it. Drags only count with the
/// modifier held so the same mouse can still use the app's own UI.
/// </summary>
public sealed class SimulatedCameraControls
{
    private readonly SimulatedCameraSource _camera;

    public SimulatedCameraControls(SimulatedCameraSource camera) => _camera = camera;

    /// <summary>Shown next to the view so a tester knows the keys.</summary>
    public const string HintText = "Simulated camera: arrow keys or Ctrl+drag move the cloth, Ctrl+wheel changes distance, Ctrl+right-drag tilts, Q/E roll";

    /// <summary>Cloth movement for a held arrow key, as a share of its distance per second.</summary>
    public double MoveSpeed { get; set; } = 0.5;

    public double RollSpeedDegrees { get; set; } = 90;

    public double TiltDegreesPerPixel { get; set; } = 0.3;

    /// <summary>Share of the distance changed per wheel step.</summary>
    public double WheelStep { get; set; } = 0.08;

    public void Apply(in SimulatedCameraInput input)
    {
        var pose = _camera.Pose;
        double dt = Math.Max(0, input.DeltaSeconds);
        double step = MoveSpeed * pose.Distance * dt;
        double dx = (input.RightHeld ? step : 0) - (input.LeftHeld ? step : 0);
        double dy = (input.UpHeld ? step : 0) - (input.DownHeld ? step : 0);
        if (input.ModifierHeld && input.PrimaryDrag != default)
        {
            // One screen pixel moves the cloth by what one pixel covers at its distance.
            double metresPerPixel = pose.Distance / _camera.SimulatedIntrinsics.Fx;
            dx += input.PrimaryDrag.X * metresPerPixel;
            dy -= input.PrimaryDrag.Y * metresPerPixel;
        }
        if (dx != 0 || dy != 0) _camera.Move(dx, dy);
        if (input.ModifierHeld && input.Wheel != 0)
            _camera.ChangeDistance(-input.Wheel * WheelStep * pose.Distance);
        if (input.ModifierHeld && input.SecondaryDrag != default)
            _camera.Tilt(input.SecondaryDrag.Y * TiltDegreesPerPixel, input.SecondaryDrag.X * TiltDegreesPerPixel);
        double roll = (input.RollLeftHeld ? RollSpeedDegrees : 0) - (input.RollRightHeld ? RollSpeedDegrees : 0);
        if (roll != 0) _camera.Roll(roll * dt);
    }
}
