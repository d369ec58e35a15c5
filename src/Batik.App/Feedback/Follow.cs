using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Rendering;

namespace Batik.App.Feedback;

/// <summary>The AR finger marker: while a finger is on the screen it sits 0.3 units in front of the AR camera, under the finger.</summary>
public sealed class Follow : Component
{
    public const string CameraObjectName = "AR Camera";
    public const float Depth = 0.3f;

    public Camera? arCamera;

    protected override void Start()
    {
        arCamera = GameObject.Find(CameraObjectName)?.GetComponent<Camera>();
        if (arCamera == null) Log.Error($"[Follow] No camera on a scene object named \"{CameraObjectName}\"");
    }

    protected override void Update()
    {
        if (arCamera is not { IsAlive: true } || Batik.Engine.Input.Input.TouchCount == 0) return;
        var screen = Batik.Engine.Input.Input.GetTouch(0).Position;
        Transform.Position = arCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Depth));
    }
}
