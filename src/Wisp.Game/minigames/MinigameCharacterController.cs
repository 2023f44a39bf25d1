using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;

namespace Wisp.Game.Minigames;

/// <summary>
/// The player's body in the screen game: each tap throws it straight up, and the first touch of a
/// wall fails the attempt.
/// </summary>
public class MinigameCharacterController : Component
{
    /// <summary>Gravity scale of the body from the first tap on.</summary>
    public const float TapGravityScale = 2.25f;

    /// <summary>The tag of the screen game's obstacles.</summary>
    public const string WallTag = "Wall";

    public Rigidbody2D? selfBody;
    public float upForce = 2f;
    public bool gameOver;

    public override void Awake() => selfBody = GetComponent<Rigidbody2D>();

    public override void Update()
    {
        if (!TouchBegan()) return;
        var body = selfBody;
        if (!Alive(body)) return;
        // A tap sets the speed outright: any sideways drift is cancelled.
        body.gravityScale = TapGravityScale;
        body.velocity = new Vector2(0f, upForce);
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (gameOver || !collision.collider.Node.CompareTag(WallTag)) return;
        gameOver = true;
        var controller = GetComponentInParent<MinigameController>();
        if (Alive(controller)) controller.OnMiniGameFail();
    }

    // A touch that began on the interface belongs to the interface.
    private static bool TouchBegan()
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !touch.OverUI) return true;
        }
        return false;
    }
}
