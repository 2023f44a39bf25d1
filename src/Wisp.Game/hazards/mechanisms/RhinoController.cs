using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A rhino that runs along world +z on its own; the joystick only steers it sideways within its lane.</summary>
public class RhinoController : Component
{
    public float moveSpeed = 0.1f;
    public float lateralMoveSpeed = 0.1f;
    public Rigidbody? rBody;
    public Vector3 desiredMove;
    public bool isMoving;
    public float rotationSpeed = 5f;
    public float maxX = 2.2f;

    private readonly Action<Vector2> _inputListener;

    public RhinoController() => _inputListener = GetInput;

    public override void Awake() => rBody = GetComponent<Rigidbody>();

    public override void Start()
    {
        // The lane runs from -maxX to maxX: a negative half width would make every step's clamp fail.
        if (maxX < 0f)
        {
            LevelDataWarning.Report(this, nameof(maxX), $"is {maxX}, below its minimum {-maxX}; the lane is taken as {-maxX} either way.");
            maxX = -maxX;
        }
        TouchJoystick.onJoystickMove?.AddListener(_inputListener);
    }

    public override void OnDestroy() => TouchJoystick.onJoystickMove?.RemoveListener(_inputListener);

    private void GetInput(Vector2 input) => desiredMove = new Vector3(input.X, 0f, input.Y);

    public override void FixedUpdate()
    {
        if (isMoving || !Alive(rBody)) return;
        var from = rBody.position;
        var p = from + Vector3.UnitZ * moveSpeed;
        // The wish is kept to what the lane allows, so a held stick does not pile up past the edge.
        desiredMove.X = Math.Clamp(desiredMove.X, -maxX - p.X, maxX - p.X);
        var next = new Vector3(MathUtil.LerpUnclamped(p.X, p.X + desiredMove.X, lateralMoveSpeed), p.Y, p.Z);
        var heading = next - from;
        if (heading != Vector3.Zero)
            rBody.MoveRotation(MathUtil.RotateTowards(rBody.rotation, MathUtil.LookRotation(heading), rotationSpeed));
        rBody.MovePosition(next);
    }
}
