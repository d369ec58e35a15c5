using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Vision.Camera;

namespace Batik.Vision.Engine;

/// <summary>
/// Moves the simulated cloth from the keyboard and mouse: arrow keys or Ctrl+drag move it, Ctrl+wheel changes
/// its distance, Ctrl+right-drag tilts it, Q/E roll it (see <see cref="SimulatedCameraControls"/>). Mouse
/// gestures only count with Ctrl held, so plain drags and the wheel stay free for the app's own content.
/// </summary>
public sealed class SimulatedCameraInputDriver : Component
{
    private SimulatedCameraControls? _controls;
    private SimulatedCameraSource? _for;
    private Vector2 _lastMouse;
    private bool _hadMouse;

    /// <summary>The session whose simulated camera is driven; the scene's live session when not set.</summary>
    public ARSession? session;

    /// <summary>A simulated camera driven directly, for scenes without an AR session (it wins over the session).</summary>
    public Func<SimulatedCameraSource?>? camera;

    public static string HintText => SimulatedCameraControls.HintText;

    /// <summary>The controls in use, once the session runs the simulated camera.</summary>
    public SimulatedCameraControls? Controls => _controls;

    protected override void Update()
    {
        var simulated = camera != null ? camera() : (session is { IsAlive: true } ? session : ARSession.Instance)?.SimulatedCamera;
        if (simulated == null) return;
        if (simulated != _for) { _controls = new SimulatedCameraControls(simulated); _for = simulated; }
        var mouse = Input.MousePosition;
        var delta = _hadMouse ? mouse - _lastMouse : Vector2.Zero;
        _lastMouse = mouse;
        _hadMouse = true;
        bool ctrl = Input.Control;
        var input = new SimulatedCameraInput(
            Time.UnscaledDeltaTime,
            LeftHeld: Input.GetKey(Key.Left),
            RightHeld: Input.GetKey(Key.Right),
            UpHeld: Input.GetKey(Key.Up),
            DownHeld: Input.GetKey(Key.Down),
            RollLeftHeld: Input.GetKey(Key.Q),
            RollRightHeld: Input.GetKey(Key.E),
            ModifierHeld: ctrl,
            PrimaryDrag: ctrl && Input.GetMouseButton(PointerButton.Left) ? delta : default,
            SecondaryDrag: ctrl && Input.GetMouseButton(PointerButton.Right) ? delta : default,
            Wheel: ctrl ? Input.MouseScrollDelta.Y : 0);
        _controls!.Apply(input);
    }
}
