using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Input;

namespace Wisp.Game.Cameras;

/// <summary>An orbiting preview camera: pointer drags spin it about the world origin, the right button toggles a zoom.</summary>
public class CameraRotate : Component
{
    /// <summary>The node carrying the engine camera.</summary>
    public Node? cam;

    public Vector2 rotationVelocity;

    /// <summary>Field of view when zoomed.</summary>
    public int zoom = 22;

    /// <summary>Field of view otherwise.</summary>
    public int normal = 40;

    public float smooth = 5f;

    /// <summary>The point the camera looks at.</summary>
    public Vector3 pivot = new(0f, 1f, 0f);

    /// <summary>Set while an interface button is pressed, so drags on it do not spin.</summary>
    public bool clickingButton;

    public bool isZoomed;

    public float PlusY;

    public override void Update()
    {
        if (!Alive(cam)) return;
        float dt = Time.DeltaTime;
        cam.LookAt(pivot);

        if (!clickingButton && IsOnScreen() && (Input.GetMouseButton(0) || Input.GetMouseButton(1)))
        {
            float mx = Input.GetAxis("Mouse X");
            rotationVelocity.X += MathF.Pow(MathF.Abs(mx), 1.5f) * MathF.Sign(mx);
        }
        rotationVelocity.X = MathUtil.Lerp(rotationVelocity.X, 0f, dt * 10f);

        if (rotationVelocity.X != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationVelocity.X * MathUtil.Deg2Rad);
            cam.Position = Vector3.Transform(cam.Position, turn);
            cam.Rotation = turn * cam.Rotation;
        }

        if (Input.GetMouseButtonDown(1)) isZoomed = !isZoomed;

        var camera = cam.GetComponent<Camera>();
        if (Alive(camera)) camera.fieldOfView = MathUtil.Lerp(camera.fieldOfView, isZoomed ? zoom : normal, dt * smooth);
    }

    /// <summary>
    /// False once a virtual preview camera has handed the view to another: the drag that then steers
    /// the ghost must not swing the preview while the brain blends away from it.
    /// </summary>
    private bool IsOnScreen()
    {
        var virtualCam = cam!.GetComponent<VirtualCamera>();
        if (!Alive(virtualCam)) return true;
        var main = Camera.Main;
        var brain = Alive(main) ? main.GetComponent<CameraBrain>() : null;
        return !Alive(brain) || brain.ActiveVirtualCamera == virtualCam;
    }
}
